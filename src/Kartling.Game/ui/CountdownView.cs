/*
 * Each enable starts a coroutine that walks the steps one second apart, driving label, animation
 * and sound together, and leaves GO! on the label at the end.
 */
using System.Collections;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Counts 3, 2, 1, GO! with a pop and a beep each second while its panel is shown.</summary>
public sealed class CountdownView : Component
{
    public Text? label;
    public Animator? pop;
    public string popState = "Pop";
    static readonly string[] steps = { "3", "2", "1", "GO!" };

    protected override void OnEnable() => StartCoroutine(Count());

    IEnumerator Count()
    {
        for (int i = 0; i < steps.Length; i++)
        {
            if (label != null)
            {
                label.text = steps[i];
                // Index 3 is GO!; a longer or shorter steps array needs this 3 and the sound's
                // changed too.
                label.color = i < 3 ? Color.white : Palette.Grass;
            }
            pop?.Play(popState);
            if (i < 3) AudioManager.instance?.PlayCountdownSFX();
            else AudioManager.instance?.PlayGoSFX();
            yield return Wait.Seconds(1f);
        }
    }
}
