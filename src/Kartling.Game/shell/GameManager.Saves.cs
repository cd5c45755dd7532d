using Kartling.Engine;

namespace Kartling.Game;

// What the player is told about the save file as the menu comes up: a notice when some progress came back from the
// last good save (or could not be read and did not come back), a dialog when the save cannot be read at all (and so is never written over).
public sealed partial class GameManager
{
    public const string RestoredNoticeHeader = "Progress restored";
    public const string RestoredNoticeInfo = "Some progress came from the last good save";
    public const string LostNoticeHeader = "Save damaged";
    public const string LostNoticeInfo = "Some progress could not be read";
    public const string SaveProblemText = "Your save cannot be read, so it\nis left as it is. Nothing you do\nnow will be saved.";

    public readonly Dialog saveProblemDialog;
    public GameObject? saveProblemPanel { get => saveProblemDialog.panel; set => saveProblemDialog.panel = value; }
    public Text? saveProblemDetail;

    static FileSettingsStore? SaveFile => GameRuntime.Current.GetService<ISettingsStore>() as FileSettingsStore;

    /// <summary>Tells the player, once, what became of the save: run as the main menu comes up.</summary>
    void TellAboutSave()
    {
        var store = SaveFile;
        if (store == null) return;
        if (store.ReadFault != null)
        {
            // The system's words, with the file named as the player knows it (the full path is on the console).
            var reason = (store.ReadFaultReason ?? "").Replace(store.FilePath, FileSettingsStore.FileName, StringComparison.Ordinal);
            if (saveProblemDetail != null) saveProblemDetail.text = RichText.Escape(reason);
            ToggleSaveProblem(true);
        }
        else
        {
            switch (store.TakeNotice())
            {
                case SaveNotice.RESTORED: AddNotification(true, RestoredNoticeHeader, RestoredNoticeInfo, Icons.Paw(Palette.Plum)); break;
                case SaveNotice.LOST: AddNotification(true, LostNoticeHeader, LostNoticeInfo, Icons.Paw(Palette.Berry)); break;
            }
        }
    }

    public void ToggleSaveProblem(bool state) => saveProblemDialog.Toggle(state);
}
