using System.Numerics;

namespace Kartling.Engine;

/// <summary>Names of the material properties the lit shader knows.</summary>
public static class MaterialProps
{
    public const string Color = "_Color", Color2 = "_Color2", Blend = "_Blend", Emission = "_EmissionColor",
        Shininess = "_Shininess", MainTex = "_MainTex";
}

/// <summary>
/// Surface settings the backend's lit shader reads. Known properties: "_Color" (<see cref="color"/>),
/// "_Color2" (<see cref="color2"/>), "_Blend" (0..1 lerp from color to color2, for hit flashes),
/// "_EmissionColor" (<see cref="emission"/>), "_Shininess", "_MainTex" (texture, offset, scale).
/// Other names are kept too, for game code that stores its own values.
/// </summary>
public sealed class Material
{
    /// <summary>Render queue at or above this is drawn after the opaque pass, back to front.</summary>
    public const int TransparentQueue = 3000;

    public string name;
    public Color color = Color.white;
    public Color color2 = Color.white;
    public float blend;
    public Texture? mainTexture;
    public Vector2 mainTextureOffset;
    public Vector2 mainTextureScale = Vector2.One;
    /// <summary>Added after lighting; alpha is ignored.</summary>
    public Color emission = Color.black;
    /// <summary>0 = matte, 1 = glossy.</summary>
    public float shininess = 0.3f;
    /// <summary>Ignores lights and fog: plain colour × texture (sky pictures, shadows).</summary>
    public bool unlit;
    /// <summary>Draws both sides of each face.</summary>
    public bool doubleSided;
    public int renderQueue = 2000;

    readonly Dictionary<string, Color> extraColors = new();
    readonly Dictionary<string, float> extraFloats = new();

    public Material(string name = "Material") { this.name = name; }
    public Material(Color color, string name = "Material") { this.name = name; this.color = color; }

    /// <summary>A copy with its own values.</summary>
    public Material(Material source)
    {
        name = source.name;
        color = source.color; color2 = source.color2; blend = source.blend;
        mainTexture = source.mainTexture; mainTextureOffset = source.mainTextureOffset; mainTextureScale = source.mainTextureScale;
        emission = source.emission; shininess = source.shininess; unlit = source.unlit; doubleSided = source.doubleSided;
        renderQueue = source.renderQueue;
        foreach (var (k, v) in source.extraColors) extraColors[k] = v;
        foreach (var (k, v) in source.extraFloats) extraFloats[k] = v;
    }

    public bool transparent
    {
        get => renderQueue >= TransparentQueue;
        set => renderQueue = value ? TransparentQueue : 2000;
    }

    public void SetColor(string prop, Color value)
    {
        switch (prop)
        {
            case MaterialProps.Color: color = value; break;
            case MaterialProps.Color2: color2 = value; break;
            case MaterialProps.Emission: emission = value; break;
            default: extraColors[prop] = value; break;
        }
    }

    public Color GetColor(string prop) => prop switch
    {
        MaterialProps.Color => color,
        MaterialProps.Color2 => color2,
        MaterialProps.Emission => emission,
        _ => extraColors.TryGetValue(prop, out var c) ? c : Color.clear,
    };

    public void SetFloat(string prop, float value)
    {
        switch (prop)
        {
            case MaterialProps.Blend: blend = value; break;
            case MaterialProps.Shininess: shininess = value; break;
            default: extraFloats[prop] = value; break;
        }
    }

    public float GetFloat(string prop) => prop switch
    {
        MaterialProps.Blend => blend,
        MaterialProps.Shininess => shininess,
        _ => extraFloats.TryGetValue(prop, out var f) ? f : 0f,
    };

    public bool HasProperty(string prop) => prop is MaterialProps.Color or MaterialProps.Color2 or MaterialProps.Blend or MaterialProps.Emission or MaterialProps.Shininess or MaterialProps.MainTex
        || extraColors.ContainsKey(prop) || extraFloats.ContainsKey(prop);

    public void SetTexture(string prop, Texture? tex) { if (prop == MaterialProps.MainTex) mainTexture = tex; }
    public Texture? GetTexture(string prop) => prop == MaterialProps.MainTex ? mainTexture : null;
    public void SetTextureOffset(string prop, Vector2 offset) { if (prop == MaterialProps.MainTex) mainTextureOffset = offset; }
    public Vector2 GetTextureOffset(string prop) => prop == MaterialProps.MainTex ? mainTextureOffset : Vector2.Zero;
    public void SetTextureScale(string prop, Vector2 scale) { if (prop == MaterialProps.MainTex) mainTextureScale = scale; }
    public Vector2 GetTextureScale(string prop) => prop == MaterialProps.MainTex ? mainTextureScale : Vector2.One;

    public override string ToString() => $"Material {name}";
}

/// <summary>What one draw uses: a material with a renderer's property block applied.</summary>
public struct SurfaceState
{
    public Color color, color2, emission;
    public float blend, shininess;
    public Texture? texture;
    public Vector2 textureOffset, textureScale;
    public bool unlit, doubleSided, transparent;

    public static SurfaceState From(Material m, MaterialPropertyBlock? block)
    {
        var s = new SurfaceState
        {
            color = m.color,
            color2 = m.color2,
            emission = m.emission,
            blend = m.blend,
            shininess = m.shininess,
            texture = m.mainTexture,
            textureOffset = m.mainTextureOffset,
            textureScale = m.mainTextureScale,
            unlit = m.unlit,
            doubleSided = m.doubleSided,
            transparent = m.transparent,
        };
        block?.ApplyTo(ref s);
        return s;
    }

    /// <summary>The base colour after the "_Blend" lerp.</summary>
    public readonly Color BlendedColor => Color.Lerp(color, color2, blend);
}
