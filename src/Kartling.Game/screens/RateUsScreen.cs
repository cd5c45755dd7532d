using System.Collections;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>The rate-us dialog: its panel and animation, opened over the menu and closed back to it.</summary>
public sealed class RateUsScreen : GameScreen
{
    readonly GameManager game;

    public GameObject? panel;
    public Animator? anim;
    public string[] animNames = { "RateOpen", "RateClose" };

    public RateUsScreen(GameManager game) : base(GameManager.RATE) => this.game = game;

    public override void Open()
    {
        AudioManager.instance?.PlayRateSFX();
        panel?.SetActive(true);
        game.screens.Show(Name);
    }

    public override void Close() => game.StartCoroutine(CloseSequence());

    /// <summary>The rate button: opens the store page, and the player counts as rated whether or not it opened.</summary>
    public void Confirm()
    {
        game.OpenStorePage();
        game.rated = 1;
        game.SaveData();
        Close();
    }

    public IEnumerator CloseSequence()
    {
        if (anim != null && animNames.Length > 1) anim.Play(animNames[1]);
        yield return Wait.Seconds(0.25f);
        panel?.SetActive(false);
        game.screens.Show(GameManager.MAINMENU);
    }
}
