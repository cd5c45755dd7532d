/*
 * Compiles one GLSL program and keeps it, together with a single raylib material, for every
 * surface drawn through it. Load must run first, with the window's graphics context current,
 * because the uniform locations and the material are made there. After that, light and fog are
 * sent by SetScene and stay in the program until sent again, while Surface sets the values of one
 * draw and returns the shared material for it. Surface compares its values with a copy of what the
 * program holds, so these uniforms must not be set by any other route. Unload ends the cycle while
 * the context still exists.
 */
using System.Numerics;
using Raylib_cs;

namespace Kartling.Engine.Raylib;

/// <summary>
/// The scene's one shader: vertex colour × material colour (lerped to a second colour by "_Blend") × texture,
/// lit by one directional light with wrapped diffuse, sky/ground ambient, a soft rim and a little specular,
/// with optional distance fog. Unlit mode skips the lighting for sky pictures and shadows.
/// </summary>
internal sealed class LitShader
{
    /// <summary>
    /// The attribute names, mvp, matModel and matNormal here, and texture0 and colDiffuse in the
    /// fragment stage, are raylib's default names: it binds and fills them itself, so renaming one
    /// breaks drawing without a compile error. The uv is scaled, then shifted, and only then
    /// flipped.
    /// </summary>
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform int flipV;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            vec2 uv = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            // Mesh uv has v = 0 at the bottom of a picture; code-made textures keep row 0 at the top.
            if (flipV == 1) uv.y = 1.0 - uv.y;
            fragUv = uv;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Alpha below 0.004 is discarded, so 1/255 (about 0.0039) vanishes and 2/255 is drawn. The
    /// wrapped light reaches zero at ndl = -2/3, not at 0; a surface edge-on to the light gets 0.4
    /// squared, 0.16 of it. Glow and fog come after the unlit branch and so affect unlit surfaces
    /// too. Fog falls with the square of distance: density 0.01 at 100 units gives d = 1 and keeps
    /// about 37% of the surface's colour.
    /// </summary>
    const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int useTexture;
        uniform int unlit;
        uniform int twoSided;
        uniform vec3 emission;
        // Glow as a share of each vertex's own colour, for batches whose pieces glow in their own colours.
        uniform float vertexGlow;
        uniform float shininess;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 rimColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
            if (useTexture == 1) base *= texture(texture0, fragUv);
            if (base.a < 0.004) discard;
            vec3 col;
            if (unlit == 1)
            {
                col = base.rgb;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                // Visible faces wind clockwise, which the GPU calls back faces.
                if (twoSided == 1 && gl_FrontFacing) n = -n;
                vec3 l = normalize(-lightDir);
                vec3 v = normalize(viewPos - fragPos);
                float ndl = dot(n, l);
                float wrap = clamp(ndl * 0.6 + 0.4, 0.0, 1.0);
                vec3 hemi = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                vec3 h = normalize(l + v);
                float specular = pow(max(dot(n, h), 0.0), mix(12.0, 80.0, shininess)) * shininess * 0.6 * smoothstep(0.0, 0.2, ndl);
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
                col = base.rgb * (hemi + lightColor * wrap * wrap) + lightColor * specular + rimColor * rim * (0.4 + 0.6 * wrap);
            }
            col += emission + base.rgb * vertexGlow;
            if (fogDensity > 0.0)
            {
                float d = length(viewPos - fragPos) * fogDensity;
                col = mix(fogColor, col, exp(-d * d));
            }
            finalColor = vec4(col, base.a);
        }
        """;

    public Shader shader;
    public Raylib_cs.Material material;
    /// <summary>
    /// Valid only for the program they were looked up in. A name the linked program does not use
    /// gives -1, and setting that location does nothing.
    /// </summary>
    int locUv, locFlip, locUseTex, locUnlit, locTwoSided, locEmission, locShininess, locLightDir, locLightColor,
        locAmbSky, locAmbGround, locRim, locViewPos, locFogColor, locFogDensity, locVertexGlow;

    public unsafe void Load()
    {
        shader = Raylib_cs.Raylib.LoadShaderFromMemory(Vertex, Fragment);
        locUv = Loc("uvTransform"); locFlip = Loc("flipV"); locUseTex = Loc("useTexture"); locUnlit = Loc("unlit");
        locTwoSided = Loc("twoSided"); locEmission = Loc("emission"); locShininess = Loc("shininess");
        locLightDir = Loc("lightDir"); locLightColor = Loc("lightColor"); locAmbSky = Loc("ambientSky");
        locAmbGround = Loc("ambientGround"); locRim = Loc("rimColor"); locViewPos = Loc("viewPos");
        locFogColor = Loc("fogColor"); locFogDensity = Loc("fogDensity"); locVertexGlow = Loc("vertexGlow");
        // Allocates the native maps array that Surface writes into and Unload frees.
        material = Raylib_cs.Raylib.LoadMaterialDefault();
        material.Shader = shader;
        held = default;
        // NaN differs from everything, itself included, so the first draw sends the uv without
        // consulting the valid flag.
        held.uv = new Vector4(float.NaN);
    }

    /// <summary>The per-draw values the program holds now; not valid until the first draw after loading.</summary>
    struct Held
    {
        public bool valid;
        /// <summary>
        /// Bit 1 is flipV, 2 useTexture, 4 unlit, 8 twoSided.
        /// </summary>
        public int flags;
        public Vector4 uv;
        public Vector3 emission;
        public float shininess, vertexGlow;
    }

    Held held;

    int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(shader, name);

    public bool IsValid => Raylib_cs.Raylib.IsShaderValid(shader);

    /// <summary>Per camera: light, ambient, fog and the eye position.</summary>
    public void SetScene(Vector3 viewPos, Vector3 lightDir, Color lightColor, float intensity)
    {
        Set3(locViewPos, viewPos);
        Set3(locLightDir, lightDir);
        // Intensity is multiplied in unclamped, so white at 1.5 reaches the shader as 1.5 per
        // channel.
        Set3(locLightColor, new Vector3(lightColor.r, lightColor.g, lightColor.b) * intensity);
        Set3(locAmbSky, Rgb(RenderSettings.ambientLight));
        Set3(locAmbGround, Rgb(RenderSettings.ambientGroundColor));
        Set3(locRim, Rgb(RenderSettings.rimColor));
        Set3(locFogColor, Rgb(RenderSettings.fogColor));
        // Density 0 is how fog is switched off: the shader skips its fog step unless the value is
        // above 0.
        Set1(locFogDensity, RenderSettings.fog ? RenderSettings.fogDensity : 0f);
    }

    /// <summary>Per draw: the surface values; returns the material to draw with.</summary>
    public unsafe Raylib_cs.Material Surface(in SurfaceState s, bool forceUnlit = false, float vertexGlow = 0f)
    {
        var c = s.BlendedColor;
        var tex = s.texture;
        // A missing or released texture, or one whose GPU id is 0, falls back to plain colour
        // instead of failing the draw.
        bool useTex = tex != null && tex is not RenderTexture { IsReleased: true };
        Raylib_cs.Texture2D gpu = default;
        if (useTex) { gpu = RaylibTextures.Get(tex!); useTex = gpu.Id != 0; }
        // Maps points to native memory shared by every copy of the material struct, so the
        // returned material must be drawn before the next Surface call overwrites its colour and
        // texture.
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(c.R8, c.G8, c.B8, c.A8);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = useTex ? gpu : new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Most draws in a row share these values: a uniform is sent only when it differs from what the program holds.
        var uv = new Vector4(s.textureOffset.X, s.textureOffset.Y, s.textureScale.X, s.textureScale.Y);
        if (uv != held.uv) Set4(locUv, held.uv = uv);
        // Only engine Texture2D pictures are flipped; a render texture is not. Going from a lit
        // Texture2D (1 + 2 = 3) to a lit render texture (2) changes 3 ^ 2 = 1, so flipV alone is
        // sent.
        int flags = (useTex && tex is Kartling.Engine.Texture2D ? 1 : 0) | (useTex ? 2 : 0) | (forceUnlit || s.unlit ? 4 : 0) | (s.doubleSided ? 8 : 0);
        int changed = flags ^ held.flags;
        // 15 sets all four bits: before the first draw the zeroed copy proves nothing about the
        // program.
        if (!held.valid) changed = 15;
        if ((changed & 1) != 0) SetI(locFlip, flags & 1);
        if ((changed & 2) != 0) SetI(locUseTex, (flags >> 1) & 1);
        if ((changed & 4) != 0) SetI(locUnlit, (flags >> 2) & 1);
        if ((changed & 8) != 0) SetI(locTwoSided, (flags >> 3) & 1);
        held.flags = flags;
        var emission = Rgb(s.emission);
        if (!held.valid || emission != held.emission) Set3(locEmission, held.emission = emission);
        if (!held.valid || s.shininess != held.shininess) Set1(locShininess, held.shininess = s.shininess);
        if (!held.valid || vertexGlow != held.vertexGlow) Set1(locVertexGlow, held.vertexGlow = vertexGlow);
        held.valid = true;
        return material;
    }

    static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
    void Set1(int loc, float v) => Raylib_cs.Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Float);
    void SetI(int loc, int v) => Raylib_cs.Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Int);
    void Set3(int loc, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);
    void Set4(int loc, Vector4 v) => Raylib_cs.Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec4);

    /// <summary>
    /// Frees the maps array directly because raylib's UnloadMaterial would also unload the texture
    /// last left in the albedo map, which came from RaylibTextures. Clearing both structs makes a
    /// second call do nothing.
    /// </summary>
    public unsafe void Unload()
    {
        if (shader.Id != 0) Raylib_cs.Raylib.UnloadShader(shader);
        // The material's maps array is ours; the shader is already gone.
        if (material.Maps != null) Raylib_cs.Raylib.MemFree(material.Maps);
        shader = default;
        material = default;
    }
}
