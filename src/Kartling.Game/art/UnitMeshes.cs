using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Unit meshes shared by every live unit, roster copy and portrait.</summary>
public static class UnitMeshes
{
    /// <summary>The cat's and its vehicle's meshes, built once per look in the process.</summary>
    public static (Mesh cat, Mesh vehicle) For(CatDef def)
    {
        var look = def.ToLook();
        var pair = ArtCache.Get(("unit", look.Key), () => new Tuple<Mesh, Mesh>(CatModel.BuildCat(look), CatModel.BuildVehicle(look)));
        return (pair.Item1, pair.Item2);
    }
}
