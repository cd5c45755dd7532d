using Kartling.Engine;

namespace Kartling.Game;

// The first-match help: how to steer, shown once before the first fight.
public sealed partial class GameManager
{
    public GameObject? newbiePanel;
    public bool newbieKnows;

    public void ToggleNewbiePanel(bool state)
    {
        newbiePanel?.SetActive(state);
        if (state) newbieKnows = false;
        // Without a panel there is nothing to wait for.
        if (newbiePanel == null) newbieKnows = true;
    }

    public void OnNewbieOkButton()
    {
        newbieKnows = true;
        newbiePanel?.SetActive(false);
    }
}
