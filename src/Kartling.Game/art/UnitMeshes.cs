using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Unit meshes shared by every live unit, roster copy and portrait.</summary>
public static class UnitMeshes
{
    static readonly Dictionary<string, (Mesh cat, Mesh vehicle)> meshCache = new();

    /// <summary>The cat's and its vehicle's meshes, built once per catalogue cat.</summary>
    public static (Mesh cat, Mesh vehicle) For(CatDef def)
    {
        lock (meshCache)
        {
            if (!meshCache.TryGetValue(def.id, out var meshes))
            {
                var look = def.ToLook();
                meshCache[def.id] = meshes = (CatModel.BuildCat(look), CatModel.BuildVehicle(look));
            }
            return meshes;
        }
    }
}
