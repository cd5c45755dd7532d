/*
 * Holds a sparse set of material values, with a flag for each known property recording whether it
 * was set. The setters store a value and raise its flag; names outside the known set go into two
 * dictionaries instead. When a draw's surface is built, SurfaceState.From fills it from the
 * material first and then calls ApplyTo, which overwrites just the flagged values. CopyFrom and
 * CloneField duplicate the flags together with the values, so a copy overrides the same
 * properties.
 */
using System.Numerics;

namespace Kartling.Engine;

/// <summary>
/// Per-renderer overrides of material properties ("_Color", "_Color2", "_Blend", "_EmissionColor",
/// "_Shininess", "_MainTex" texture/offset/scale). Many renderers share one material and still look
/// different, without material copies. A renderer keeps its own copy of the block it is given.
/// </summary>
public sealed class MaterialPropertyBlock : ICloneField
{
    [Flags]
    enum Has { None = 0, Color = 1, Color2 = 2, Blend = 4, Emission = 8, Shininess = 16, Texture = 32, Offset = 64, Scale = 128 }

    /// <summary>
    /// Tells a value that was set from a field still at its default; setting "_Color" and "_Blend"
    /// gives 1 | 4 = 5, so ApplyTo writes those two and leaves the rest to the material.
    /// </summary>
    Has has;
    Color color, color2, emission;
    float blend, shininess;
    Texture? texture;
    Vector2 offset, scale;
    readonly Dictionary<string, float> extraFloats = new();
    readonly Dictionary<string, Color> extraColors = new();

    public bool isEmpty => has == Has.None && extraFloats.Count == 0 && extraColors.Count == 0;

    /// <summary>
    /// Colours and numbers keep their old contents, but with the flags down ApplyTo no longer
    /// writes them; the texture reference is dropped too.
    /// </summary>
    public void Clear() { has = Has.None; texture = null; extraFloats.Clear(); extraColors.Clear(); }

    public void SetColor(string prop, Color value)
    {
        switch (prop)
        {
            case MaterialProps.Color: color = value; has |= Has.Color; break;
            case MaterialProps.Color2: color2 = value; has |= Has.Color2; break;
            case MaterialProps.Emission: emission = value; has |= Has.Emission; break;
            default: extraColors[prop] = value; break;
        }
    }

    /// <summary>
    /// Reads a known property's field without looking at its flag, so ask HasProperty whether the
    /// block really sets it.
    /// </summary>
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
            case MaterialProps.Blend: blend = value; has |= Has.Blend; break;
            case MaterialProps.Shininess: shininess = value; has |= Has.Shininess; break;
            default: extraFloats[prop] = value; break;
        }
    }

    public float GetFloat(string prop) => prop switch
    {
        MaterialProps.Blend => blend,
        MaterialProps.Shininess => shininess,
        _ => extraFloats.TryGetValue(prop, out var f) ? f : 0f,
    };

    public bool HasProperty(string prop) => prop switch
    {
        MaterialProps.Color => (has & Has.Color) != 0,
        MaterialProps.Color2 => (has & Has.Color2) != 0,
        MaterialProps.Emission => (has & Has.Emission) != 0,
        MaterialProps.Blend => (has & Has.Blend) != 0,
        MaterialProps.Shininess => (has & Has.Shininess) != 0,
        MaterialProps.MainTex => (has & (Has.Texture | Has.Offset | Has.Scale)) != 0,
        _ => extraColors.ContainsKey(prop) || extraFloats.ContainsKey(prop),
    };

    /// <summary>
    /// Null counts as a set value: the flag goes up and ApplyTo then removes the material's texture
    /// for this draw.
    /// </summary>
    public void SetTexture(string prop, Texture? tex) { if (prop == MaterialProps.MainTex) { texture = tex; has |= Has.Texture; } }
    public void SetTextureOffset(string prop, Vector2 value) { if (prop == MaterialProps.MainTex) { offset = value; has |= Has.Offset; } }
    public void SetTextureScale(string prop, Vector2 value) { if (prop == MaterialProps.MainTex) { scale = value; has |= Has.Scale; } }

    /// <summary>Writes the set values over a material's.</summary>
    public void ApplyTo(ref SurfaceState s)
    {
        // Extra values have no field in SurfaceState, so a block holding nothing else changes
        // nothing here, though isEmpty is false.
        if (has == Has.None) return;
        if ((has & Has.Color) != 0) s.color = color;
        if ((has & Has.Color2) != 0) s.color2 = color2;
        if ((has & Has.Emission) != 0) s.emission = emission;
        if ((has & Has.Blend) != 0) s.blend = blend;
        if ((has & Has.Shininess) != 0) s.shininess = shininess;
        if ((has & Has.Texture) != 0) s.texture = texture;
        if ((has & Has.Offset) != 0) s.textureOffset = offset;
        if ((has & Has.Scale) != 0) s.textureScale = scale;
    }

    /// <summary>Replaces this block's values with another's.</summary>
    public void CopyFrom(MaterialPropertyBlock other)
    {
        has = other.has; color = other.color; color2 = other.color2; emission = other.emission;
        blend = other.blend; shininess = other.shininess; texture = other.texture; offset = other.offset; scale = other.scale;
        // Entries are copied one by one because each block owns its dictionaries; later changes to
        // one block's extras do not reach the other.
        extraFloats.Clear(); foreach (var (k, v) in other.extraFloats) extraFloats[k] = v;
        extraColors.Clear(); foreach (var (k, v) in other.extraColors) extraColors[k] = v;
    }

    public object CloneField() { var b = new MaterialPropertyBlock(); b.CopyFrom(this); return b; }
}
