/*
 * Tests NameEditor without a scene: the constructor wires it to a profile, a text field, a label
 * and a pencil icon made inside a bare runtime, with a save callback that only counts. Each test
 * puts text in through the field or a direct call, then compares the profile's name, the number of
 * saves and what the label and pencil show.
 */
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The name box alone: a profile, a field, a label and the pencil in a bare runtime.</summary>
public sealed class NameEditorTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly GameRuntime.Scope scope;
    readonly PlayerProfile profile = new();
    readonly NameEditor names;
    /// <summary>
    /// Raised by the save callback; xUnit builds a new instance for each case, so it starts at 0
    /// each time.
    /// </summary>
    int saves;

    public NameEditorTests()
    {
        scope = new GameRuntime(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), dir.Path).Enter();
        names = new NameEditor(profile)
        {
            save = () => saves++,
            nameInputField = new GameObject("field").AddComponent<InputField>(),
            mainMenuName = new GameObject("label").AddComponent<Text>(),
            nameInputFieldEmptyIcon = new GameObject("pencil"),
        };
    }

    public void Dispose()
    {
        scope.Dispose();
        dir.Dispose();
    }

    [Theory]
    // Typed text → the name kept, saved, the label shown, the pencil shown, the label in the changed colour.
    [InlineData("", "", false, false, true, false)]
    [InlineData("Kit", "Kit", true, true, false, true)]
    [InlineData("Player", "Player", true, true, false, false)]
    [InlineData("<color=red>Kit</color>", "<color=red>Kit</color>", true, true, false, true)]
    public void SettingTheName_KeepsTheTypedText_AndTheLabelAndPencilFollowIt(string typed, string name, bool saved, bool label, bool pencil, bool changed)
    {
        names.nameInputField!.text = typed;
        names.SetName();
        Assert.Equal(name, profile.currentName);
        // An empty text must not be saved, and any other row is saved exactly once.
        Assert.Equal(saved ? 1 : 0, saves);
        Assert.Equal((name, label, pencil), (names.mainMenuName!.text, names.mainMenuName.gameObject.ActiveSelf, names.nameInputFieldEmptyIcon!.ActiveSelf));
        // With rich text off, the tags in the last row are drawn as letters instead of colouring
        // the name.
        Assert.False(names.mainMenuName.richText);
        if (label) Assert.Equal(changed ? names.playerNameColorChanged : names.playerNameColorDefault, names.mainMenuName.color);
    }

    [Fact]
    public void EditingHidesTheLabel_AndAConfirmedNameIsCutToTheRecordsLimitAndSaved()
    {
        names.UpdateNameUI();
        Assert.Equal(PlayerProfile.DefaultName, names.nameInputField!.text);
        names.nameInputField.text = "";
        // Told by hand that the text changed, after the field was emptied. The label hides during
        // editing, and the pencil shows because nothing is left in the field.
        names.OnNameInputFieldChange();
        Assert.False(names.mainMenuName!.gameObject.ActiveSelf);
        Assert.True(names.nameInputFieldEmptyIcon!.ActiveSelf);

        names.OnConfirmNameChange(new string('k', 40));
        Assert.Equal(new string('k', PlayerRecord.NameLimit), profile.currentName);
        // Only the confirmation saves; refreshing the display and editing before it must not.
        Assert.Equal(1, saves);
    }
}
