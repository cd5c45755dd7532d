using System.Collections;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Shows the splash for a few seconds, then loads the game scene.</summary>
public sealed class SplashSceneManager : Component
{
    public string nextScene = SceneNames.Game;
    public float delay = 3f;
    public AudioSource? audioSource;
    public AudioClip? splashClip;
    /// <summary>When set, the splash stays past its delay until this holds (the game scene's warm-up has finished).</summary>
    public Func<bool>? readyToLeave;

    protected override void Start() => StartCoroutine(GoToGame());

    public IEnumerator GoToGame()
    {
        yield return Wait.Seconds(delay);
        if (readyToLeave != null && !readyToLeave()) yield return Wait.Until(readyToLeave);
        SceneManager.LoadScene(nextScene);
    }

    /// <summary>Called by the splash's own animation, not by game code.</summary>
    public void PlaySound()
    {
        if (splashClip != null && audioSource != null) audioSource.PlayOneShot(splashClip);
    }
}
