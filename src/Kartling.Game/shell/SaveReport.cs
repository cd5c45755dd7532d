using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// What the player is told about the save file as the menu comes up: a notice when some progress came back from the
/// last good save (or could not be read and did not come back), a dialog when the save cannot be read at all (and so is never written over).
/// </summary>
public sealed class SaveReport
{
    public const string RestoredNoticeHeader = "Progress restored";
    public const string RestoredNoticeInfo = "Some progress came from the last good save";
    public const string LostNoticeHeader = "Save damaged";
    public const string LostNoticeInfo = "Some progress could not be read";
    public const string SaveProblemText = "Your save cannot be read, so it\nis left as it is. Nothing you do\nnow will be saved.";

    public readonly Dialog saveProblemDialog;
    public Text? saveProblemDetail;
    /// <summary>Puts up an in-game notice at once: header, info and picture.</summary>
    public Action<string, string, Sprite?>? notice;

    public SaveReport(Dialog saveProblemDialog) => this.saveProblemDialog = saveProblemDialog;

    /// <summary>Tells the player, once, what became of the save in <paramref name="store"/>: run as the main menu comes up.</summary>
    public void Tell(FileSettingsStore? store)
    {
        if (store == null) return;
        if (store.ReadFault != null)
        {
            // The system's words, with the file named as the player knows it (the full path is on the console).
            var reason = (store.ReadFaultReason ?? "").Replace(store.FilePath, FileSettingsStore.FileName, StringComparison.Ordinal);
            if (saveProblemDetail != null) saveProblemDetail.text = RichText.Escape(reason);
            saveProblemDialog.Toggle(true);
        }
        else
        {
            switch (store.TakeNotice())
            {
                case SaveNotice.RESTORED: notice?.Invoke(RestoredNoticeHeader, RestoredNoticeInfo, Icons.Paw(Palette.Plum)); break;
                case SaveNotice.LOST: notice?.Invoke(LostNoticeHeader, LostNoticeInfo, Icons.Paw(Palette.Berry)); break;
            }
        }
    }
}
