namespace Kartling.Engine;

/// <summary>
/// Draws a mesh with a material at its object's world matrix. Per-renderer looks go through
/// <see cref="SetPropertyBlock"/>; <see cref="material"/> makes this renderer its own material copy on first use.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;
    public Material? sharedMaterial;
    /// <summary>Whether it casts the scene's soft shadow (blob shadows are separate components).</summary>
    public bool castShadow = true;
    /// <summary>A lighter mesh of the same look, drawn while the renderer is under <see cref="lightBelowPixels"/> on
    /// screen (see <see cref="DetailLevel"/>); null always draws <see cref="mesh"/>.</summary>
    public Mesh? lightMesh;
    /// <summary>Size on screen (bounding sphere diameter, pixels) below which <see cref="lightMesh"/> is drawn.</summary>
    public float lightBelowPixels = 150f;
    // The level drawn last, for the hysteresis; a copy starts from full.
    int detailLevel;
    [SerializeField] MaterialPropertyBlock? block;
    Material? ownMaterial;

    /// <summary>This renderer's own copy of the shared material, made on first access (it becomes the shared one).</summary>
    public Material? material
    {
        get
        {
            if (sharedMaterial == null) return null;
            if (ownMaterial == null || ownMaterial != sharedMaterial)
            {
                ownMaterial = new Material(sharedMaterial) { name = sharedMaterial.name + " (Instance)" };
                sharedMaterial = ownMaterial;
            }
            return ownMaterial;
        }
        set { sharedMaterial = value; ownMaterial = value; }
    }

    /// <summary>Copies the block's values into this renderer; null clears them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties == null || properties.isEmpty) { block = null; return; }
        block ??= new MaterialPropertyBlock();
        block.CopyFrom(properties);
    }

    /// <summary>Fills <paramref name="dest"/> with this renderer's overrides (empty when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        if (block == null) dest.Clear();
        else dest.CopyFrom(block);
    }

    public bool HasPropertyBlock => block != null;

    /// <summary>What the backend draws with: the shared material and this renderer's overrides.</summary>
    public SurfaceState Surface => sharedMaterial == null ? SurfaceState.From(Fallback, block) : SurfaceState.From(sharedMaterial, block);

    /// <summary>The mesh <see cref="MeshFor"/> chose last (the full one before any).</summary>
    public Mesh? meshDrawn => detailLevel == DetailLevel.Light && lightMesh != null ? lightMesh : mesh;

    /// <summary>The mesh to draw in this view: the light one while this renderer is small on screen.</summary>
    public Mesh? MeshFor(in DetailView view)
    {
        if (lightMesh == null || mesh == null) return mesh;
        if (view.forced != DetailLevel.Auto) detailLevel = view.forced;
        else
        {
            var (center, radius) = DetailLevel.Sphere(mesh.bounds, transform.localToWorldMatrix);
            detailLevel = DetailLevel.Choose(DetailLevel.ScreenSize(view, center, radius), lightBelowPixels, detailLevel);
        }
        return detailLevel == DetailLevel.Light ? lightMesh : mesh;
    }

    /// <summary>World-space box around the mesh.</summary>
    public Bounds bounds => mesh == null ? new Bounds(transform.position, System.Numerics.Vector3.Zero) : mesh.bounds.Transformed(transform.localToWorldMatrix);

    static readonly Material Fallback = new(new Color(1f, 0f, 1f), "Missing");

    protected internal override void OnEnable() => RenderScene.Add(RenderScene.Current.meshRenderers, this);
    protected internal override void OnDisable() => RenderScene.Current.meshRenderers.Remove(this);
}
