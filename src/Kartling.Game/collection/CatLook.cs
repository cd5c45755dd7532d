using Kartling.Engine;

namespace Kartling.Game;

/// <summary>How a catalogue cat looks: fur colours, a marking, eye colour and its vehicle.</summary>
public sealed class CatLook
{
    public Color fur = Color.Hex("#F4A259");
    public Color fur2 = Color.Hex("#FFF1DC");
    public string marking = "none";
    public Color eyes = Color.Hex("#3DBE5B");
    public string vehicle = "bumper";
    public Color vehicleColor = Color.Hex("#3FA7F5");
    public Color accent = Color.white;

    /// <summary>Every field as one value: meshes and portraits made from a look are cached under it.</summary>
    public (Color, Color, string, Color, string, Color, Color) Key => (fur, fur2, marking, eyes, vehicle, vehicleColor, accent);

    public static readonly string[] Markings = { "none", "stripes", "spots", "patch", "tuxedo", "mask" };
    public static readonly string[] Vehicles = { "bumper", "box", "tank", "ski", "skate", "ufo", "stone", "drone", "ninja", "rocket" };
}
