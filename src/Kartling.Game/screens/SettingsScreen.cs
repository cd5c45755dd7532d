namespace Kartling.Game;

/// <summary>The settings panel, over the menu or over a paused match.</summary>
public sealed class SettingsScreen : GameScreen
{
    readonly AudioManager audio;

    public SettingsScreen(AudioManager audio) : base(GameManager.SETTINGS) => this.audio = audio;

    public override void Open() => audio.ToggleAudioUI(true);

    public override void Close() => audio.ToggleAudioUI(false);
}
