/*
 * Holds the GLSL program behind the UI quads and sends its uniforms. Load compiles it and looks up
 * the uniform locations, after which UiDrawer calls SetPlain before text and SetShape with a
 * ShapeParams before each shape. Both change the program at once, so the caller must flush queued
 * quads first. When valid is false the drawer leaves the shader out and draws plain quads.
 */
using Raylib_cs;

namespace Kartling.Engine.Raylib;

/// <summary>
/// One fragment shader for every UI quad: plain textured (glyphs), or an image with a rounded-rectangle
/// edge smoothed over one pixel, an inner outline, a vertical gradient, and the part a filled image hides
/// (horizontal, vertical or radial). Quad-local coordinates come from the texture coordinates and the
/// quad's corner texture coordinates, so it works under any scale or rotation.
/// </summary>
internal sealed class UiShader
{
    /// <summary>
    /// Local coordinates run from 0,0 at the top left to 1,1 at the bottom right. roundBox gives a
    /// signed distance, negative inside; dividing it by fwidth turns it into pixels, so a point
    /// right on the edge gets half cover. The radius is capped at half the shorter side: 30 on a
    /// 100 by 40 box becomes 20. The outline fills the band from the edge inwards to uOutline.
    /// Radial fill measures the angle from its origin: origin 2 (top), clockwise, amount 0.25 keeps
    /// the quarter from top to right.
    /// </summary>
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int uMode;
        uniform vec4 uUv;
        uniform vec2 uSize;
        uniform float uRadius;
        uniform float uOutline;
        uniform vec4 uOutlineColor;
        uniform int uGradient;
        uniform vec4 uGradColor;
        uniform int uFill;
        uniform float uFillAmount;
        uniform int uFillOrigin;
        uniform int uClockwise;
        out vec4 finalColor;

        float roundBox(vec2 p, vec2 halfSize, float r)
        {
            vec2 q = abs(p) - halfSize + vec2(r);
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }

        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            if (uMode == 0) { finalColor = tex * colDiffuse * fragColor; return; }
            vec2 local = (fragTexCoord - uUv.xy) / (uUv.zw - uUv.xy);
            if (uFill == 1) { float x = uFillOrigin == 0 ? local.x : 1.0 - local.x; if (x > uFillAmount) discard; }
            else if (uFill == 2) { float y = uFillOrigin == 0 ? 1.0 - local.y : local.y; if (y > uFillAmount) discard; }
            else if (uFill == 3)
            {
                vec2 d = vec2(local.x - 0.5, 0.5 - local.y);
                float a = atan(d.y, d.x);
                float start = uFillOrigin == 0 ? -1.5707963 : uFillOrigin == 1 ? 0.0 : uFillOrigin == 2 ? 1.5707963 : 3.1415926;
                float rel = uClockwise == 1 ? start - a : a - start;
                rel = mod(rel, 6.2831853);
                if (rel > uFillAmount * 6.2831853) discard;
            }
            vec4 base = uGradient == 1 ? mix(fragColor, uGradColor, clamp(local.y, 0.0, 1.0)) : fragColor;
            vec4 c = tex * colDiffuse * base;
            vec2 p = (local - vec2(0.5)) * uSize;
            float r = min(uRadius, 0.5 * min(uSize.x, uSize.y));
            float dist = roundBox(p, uSize * 0.5, r);
            float aa = max(fwidth(dist), 0.0001);
            float cover = clamp(0.5 - dist / aa, 0.0, 1.0);
            if (uOutline > 0.0)
            {
                float inside = clamp(0.5 - (dist + uOutline) / aa, 0.0, 1.0);
                c = mix(uOutlineColor, c, inside);
            }
            finalColor = vec4(c.rgb, c.a * cover);
        }
        """;

    public Shader shader;
    public bool valid;
    /// <summary>
    /// Uniform locations, good only for the program loaded by Load.
    /// </summary>
    int mode, uv, size, radius, outline, outlineColor, gradient, gradColor, fill, fillAmount, fillOrigin, clockwise;

    public void Load()
    {
        // Passing null for the vertex stage takes raylib's default one, which supplies
        // fragTexCoord and fragColor.
        shader = Raylib_cs.Raylib.LoadShaderFromMemory(null, Fragment);
        valid = shader.Id != 0 && Raylib_cs.Raylib.IsShaderValid(shader);
        if (!valid) { Debug.LogWarning("UI shader did not compile; rounded corners and fills are off"); return; }
        mode = Loc("uMode"); uv = Loc("uUv"); size = Loc("uSize"); radius = Loc("uRadius");
        outline = Loc("uOutline"); outlineColor = Loc("uOutlineColor"); gradient = Loc("uGradient"); gradColor = Loc("uGradColor");
        fill = Loc("uFill"); fillAmount = Loc("uFillAmount"); fillOrigin = Loc("uFillOrigin"); clockwise = Loc("uClockwise");
    }

    int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(shader, name);

    /// <summary>
    /// Clearing valid makes a second call harmless and sends the drawer back to plain quads.
    /// </summary>
    public void Unload() { if (valid) Raylib_cs.Raylib.UnloadShader(shader); valid = false; }

    /// <summary>
    /// Mode 0 returns before any shape uniform is read, so their old values can stay.
    /// </summary>
    public void SetPlain() => Raylib_cs.Raylib.SetShaderValue(shader, mode, 0, ShaderUniformDataType.Int);

    /// <summary>
    /// Sets every shape uniform each time. Uniforms keep their values between draws, so one left
    /// out would carry over from the previous quad.
    /// </summary>
    public void SetShape(in ShapeParams s)
    {
        var sh = shader;
        Raylib_cs.Raylib.SetShaderValue(sh, mode, 1, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValue(sh, uv, s.uv, ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(sh, size, s.size, ShaderUniformDataType.Vec2);
        Raylib_cs.Raylib.SetShaderValue(sh, radius, s.radius, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(sh, outline, s.outline, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(sh, outlineColor, s.outlineColor, ShaderUniformDataType.Vec4);
        // The GLSL side declares this as an int and compares it with 1, hence the conversion.
        Raylib_cs.Raylib.SetShaderValue(sh, gradient, s.gradient ? 1 : 0, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValue(sh, gradColor, s.gradColor, ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(sh, fill, s.fill, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValue(sh, fillAmount, s.fillAmount, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(sh, fillOrigin, s.fillOrigin, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValue(sh, clockwise, s.clockwise ? 1 : 0, ShaderUniformDataType.Int);
    }
}

internal struct ShapeParams
{
    /// <summary>
    /// Upper left corner in xy, lower right in zw. The shader divides by their difference, so they
    /// must differ on both axes; a mirrored v still works, since both signs cancel.
    /// </summary>
    public System.Numerics.Vector4 uv;
    /// <summary>
    /// In the rect's local units, the same as radius and outline, so corners scale along with the
    /// canvas.
    /// </summary>
    public System.Numerics.Vector2 size;
    public float radius, outline;
    public System.Numerics.Vector4 outlineColor;
    public bool gradient;
    /// <summary>
    /// Colour at the bottom edge; the vertex colour is the top. Read only when gradient is set.
    /// </summary>
    public System.Numerics.Vector4 gradColor;
    public int fill;
    /// <summary>
    /// Share of the quad that stays visible, from 0 to 1; ignored when fill is 0.
    /// </summary>
    public float fillAmount;
    /// <summary>
    /// Where filling starts. Horizontal: 0 is left, otherwise right. Vertical: 0 is bottom,
    /// otherwise top. Radial: 0 bottom, 1 right, 2 top, otherwise left.
    /// </summary>
    public int fillOrigin;
    public bool clockwise;
}
