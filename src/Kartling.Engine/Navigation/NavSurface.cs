namespace Kartling.Engine;

public enum NavCollectObjects { CHILDREN, ALL }

/// <summary>
/// Builds the navigation mesh at run time from the geometry sources (<see cref="INavGeometrySource"/>) that
/// are active and enabled: by default those on this object and below it, or on every object of the scene.
/// A build by an active surface makes its mesh the one agents use.
/// </summary>
public class NavSurface : Component
{
    public NavCollectObjects collectObjects = NavCollectObjects.CHILDREN;
    public float agentRadius = 0.55f;
    public float agentHeight = 2f;
    /// <summary>Steepest walkable slope in degrees.</summary>
    public float maxSlope = 45f;
    /// <summary>Sampling cell size in world units.</summary>
    public float cellSize = 0.1f;

    NavMeshData? data;

    public NavMeshData? navMeshData => data;

    /// <summary>Collects the sources and builds the mesh now; returns it.</summary>
    public NavMeshData BuildNavMesh()
    {
        var ctx = new NavBuildContext(agentRadius, agentHeight);
        if (collectObjects == NavCollectObjects.ALL)
        {
            foreach (var go in GameRuntime.Current.Objects)
            {
                if (!go.ActiveInHierarchy || go.IsDestroyed) continue;
                var comps = go.Components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is INavGeometrySource src && comps[i].isActiveAndEnabled) src.CollectNavGeometry(ctx);
            }
        }
        else
        {
            foreach (var src in gameObject.GetComponentsInChildren<INavGeometrySource>())
                if (src is not Component c || c.isActiveAndEnabled) src.CollectNavGeometry(ctx);
        }
        var settings = new NavBuildSettings { agentRadius = agentRadius, agentHeight = agentHeight, maxSlope = maxSlope, cellSize = cellSize };
        data = NavMeshBuilder.Build(ctx, settings);
        if (isActiveAndEnabled) NavMesh.SetActive(this, data);
        return data;
    }

    /// <summary>Drops the built mesh; agents on it stop finding paths.</summary>
    public void RemoveData()
    {
        NavMesh.Release(this);
        data = null;
    }

    protected internal override void OnEnable()
    {
        if (data != null && NavMesh.activeData == null) NavMesh.SetActive(this, data);
    }

    protected internal override void OnDisable() => NavMesh.Release(this);
}
