using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Unit meshes shared by every live unit, roster copy and portrait.</summary>
public static class UnitMeshes
{
    /// <summary>How far (world units) a light mesh's outlines may stray from the full mesh's.</summary>
    public const float LightTolerance = 0.005f;

    /// <summary>
    /// On-screen size (bounding sphere diameter, pixels) below which a unit draws its light meshes: there a world unit
    /// covers under about 110 pixels, so the light outlines stay within about half a pixel of the full ones.
    /// </summary>
    public const float LightBelowPixels = 150f;

    /// <summary>The cat's and its vehicle's meshes, built once per look in the process.</summary>
    public static (Mesh cat, Mesh vehicle) For(CatDef def) => For(def, DetailLevel.Full);

    /// <summary>The meshes at a level of detail (<see cref="DetailLevel.Full"/> or <see cref="DetailLevel.Light"/>).</summary>
    public static (Mesh cat, Mesh vehicle) For(CatDef def, int level)
    {
        var look = def.ToLook();
        float tolerance = level == DetailLevel.Light ? LightTolerance : 0f;
        var pair = ArtCache.Get(("unit", look.Key, tolerance), () => new Tuple<Mesh, Mesh>(CatModel.BuildCat(look, tolerance), CatModel.BuildVehicle(look, tolerance)));
        return (pair.Item1, pair.Item2);
    }
}
