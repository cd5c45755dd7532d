using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Shows a toggle as a sliding switch: the knob sits right and the track is coloured while on.</summary>
public sealed class ToggleSwitchView : Component
{
    public Toggle? toggle;
    public Image? track;
    public RectTransform? knob;
    public Text? stateText;
    public Color onColor = Color.white, offColor = Color.white;
    public float knobTravel = 60f;

    bool? shown;

    protected override void LateUpdate()
    {
        if (toggle == null || shown == toggle.isOn) return;
        bool on = toggle.isOn;
        shown = on;
        if (track != null) track.color = on ? onColor : offColor;
        if (knob != null) knob.anchoredPosition = new Vector2(on ? knobTravel : -knobTravel, 0);
        if (stateText != null)
        {
            stateText.text = on ? "ON" : "OFF";
            // The word sits on the side the knob has left.
            if (stateText.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new Vector2(on ? -knobTravel * 0.85f : knobTravel * 0.85f, 0);
        }
    }
}
