/*
 * Fills the settings rows with four switches and two buttons that show their current choice, and
 * hands each control to a DisplaySettingsView on the panel. The view is bound only after all its
 * fields are set.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

// The settings panel's display section: fullscreen, vsync, frame cap, reduced motion, colour-blind marks, render scale.
public static partial class GameScene
{
    static void BuildDisplayRows(GameObject panel, RectTransform rows)
    {
        var view = panel.AddComponent<DisplaySettingsView>();
        view.fullScreen = SettingsSwitch(rows, "FullScreen", "FULLSCREEN", 0);
        view.vsync = SettingsSwitch(rows, "Vsync", "VSYNC", 1);
        var capRow = SettingsRow(rows, "FrameCap", "FRAME CAP", 2);
        // The button gets no caption and an empty action; its text is a separate label, so the
        // view can hold it and change it.
        view.frameCap = UiKit.Button(capRow, "Cap", "", UiKit.Sky, new Vector2(1, 0.5f), new Vector2(-30, 6), new Vector2(260, 96), () => { }, 40);
        view.frameCapText = UiKit.Label(UiKit.Fill(view.frameCap, "Label", 14, 14, 0, 8), DisplaySettingsView.FrameCapLabel(60), 40, Color.white, TextAnchor.MiddleCenter, 4f);
        // Longer choices shrink from size 40 down to 24 at the least, to stay inside the button.
        view.frameCapText.bestFit = true;
        view.frameCapText.minFontSize = 24;
        view.reducedMotion = SettingsSwitch(rows, "ReducedMotion", "REDUCED MOTION", 3);
        view.colourBlindMarks = SettingsSwitch(rows, "ColourBlindMarks", "COLOUR-BLIND MARKS", 4);
        var scaleRow = SettingsRow(rows, "RenderScale", "RENDER SCALE", 5);
        view.renderScale = UiKit.Button(scaleRow, "Scale", "", UiKit.Sky, new Vector2(1, 0.5f), new Vector2(-30, 6), new Vector2(260, 96), () => { }, 40);
        view.renderScaleText = UiKit.Label(UiKit.Fill(view.renderScale, "Label", 14, 14, 0, 8), DisplaySettingsView.RenderScaleLabel(RenderScaleMode.Auto), 40, Color.white, TextAnchor.MiddleCenter, 4f);
        view.renderScaleText.bestFit = true;
        view.renderScaleText.minFontSize = 24;
        // Has to stay last: a control assigned after this would still be unset when the view
        // binds.
        view.Bind();
    }
}
