using System.Numerics;
using Raylib_cs;

namespace Splitrun.Desktop.Rendering;

/// <summary>
/// The one shader every mesh is drawn with: instanced, a sun and a sky/ground ambient, a rim light and a
/// distance fade into the horizon colour. Each instance carries its colour in the projective row of its
/// transform, so many differently tinted objects share one draw call. Lighting is per vertex: the software
/// renderer pays for every value interpolated across a triangle, and the meshes are smooth enough.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The screen's darkened edges, worked into each vertex's colour instead of blended over the finished
    /// picture: the software renderer would pay a full-screen read and write for the overlay, and a radial
    /// ramp this smooth interpolates across a triangle almost exactly. Fading each layer's colour before it is
    /// blended gives what fading the blended result would. Clear in the middle, rising into the corners; a
    /// vertex behind the eye lies off every edge.
    /// </summary>
    public const string VignetteCode = """
        uniform vec4 vignette;
        vec3 vignetted(vec3 c, vec4 clip)
        {
            // The picture holds no more than full white, and the overlay darkened what the picture held.
            c = clamp(c, 0.0, 1.0);
            float t = 1.0;
            if (clip.w > 0.0) t = clamp((length(clip.xy / clip.w) * 0.70710678 - 0.42) / 0.58, 0.0, 1.0);
            return mix(c, vignette.rgb, t * t * (3.0 - 2.0 * t) * vignette.a);
        }
        """;

    // Left to the linker, instanceTransform lands on the vertex-colour slot and later draws lose their colour.
    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        uniform float unlit;
        out vec4 fragColor;
        """ + "\n" + VignetteCode + "\n" + """
        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            vec4 base = vertexColor * tint;
            vec3 n = normalize(mat3(m) * vertexNormal);
            vec3 toEye = viewPosition - world.xyz;
            float dist = length(toEye);
            float ndl = max(dot(n, -sunDirection), 0.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            float edge = 1.0 - max(dot(n, toEye) / max(dist, 0.0001), 0.0);
            float rim = edge * edge * edge;
            vec3 lit = base.rgb * (ambient + sunColor * ndl) + skyColor * rim * 0.22;
            vec3 color = mix(lit, base.rgb, unlit);
            float fog = clamp((dist - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            gl_Position = mvp * world;
            fragColor = vec4(vignetted(mix(color, fogColor, fog * fog), gl_Position), base.a);
        }
        """;

    private const string FragmentCode = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    // Soft blobs on the ground: the mesh is the unit square in x-z, and its own coordinates give the distance
    // from the centre, so a two-triangle quad draws a round blob that fades out smoothly to its rim. The
    // software renderer's cost is per triangle far more than per pixel, so this beats a many-sided disc.
    private const string BlobVertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        out vec4 fragColor;
        out vec2 local;
        """ + "\n" + VignetteCode + "\n" + """
        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            float fog = clamp((length(viewPosition - world.xyz) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            gl_Position = mvp * world;
            vec4 c = vertexColor * tint;
            fragColor = vec4(vignetted(c.rgb, gl_Position), c.a * (1.0 - fog * fog));
            local = vertexPosition.xz;
        }
        """;

    private const string BlobFragmentCode = """
        #version 330
        in vec4 fragColor;
        in vec2 local;
        out vec4 finalColor;
        void main()
        {
            float a = 1.0 - dot(local, local);
            if (a <= 0.0) discard;
            finalColor = vec4(fragColor.rgb, fragColor.a * a * a);
        }
        """;

    private readonly int sunDirection, sunColor, skyColor, groundColor, fogColor, fogRange, viewPosition, unlit;
    private readonly int blobFogRange, blobViewPosition, vignette, blobVignette;

    public unsafe LitShader()
    {
        Shader = LoadInstanced(VertexCode, FragmentCode, "lit");
        sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        skyColor = Raylib.GetShaderLocation(Shader, "skyColor");
        groundColor = Raylib.GetShaderLocation(Shader, "groundColor");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        unlit = Raylib.GetShaderLocation(Shader, "unlit");
        vignette = Raylib.GetShaderLocation(Shader, "vignette");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;

        BlobShader = LoadInstanced(BlobVertexCode, BlobFragmentCode, "blob");
        blobFogRange = Raylib.GetShaderLocation(BlobShader, "fogRange");
        blobViewPosition = Raylib.GetShaderLocation(BlobShader, "viewPosition");
        blobVignette = Raylib.GetShaderLocation(BlobShader, "vignette");
        BlobMaterial = Raylib.LoadMaterialDefault();
        BlobMaterial.Shader = BlobShader;
    }

    /// <summary>
    /// Compiles a shader whose vertex stage reads a per-instance <c>mat4 instanceTransform</c> (the colour in its
    /// projective row, as <see cref="InstanceBatch"/> writes it), and points raylib's instancing at it.
    /// </summary>
    public static unsafe Shader LoadInstanced(string vertex, string fragment, string name)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException($"the {name} shader did not compile");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return shader;
    }

    public Shader Shader { get; }
    public Material Material;

    /// <summary>Soft round blobs (shadows) from the unit quad; tinted and faded into the distance, unlit.</summary>
    public Shader BlobShader { get; }
    public Material BlobMaterial;

    /// <summary>Lighting of the frame, given in the renderer's (mirrored) space.</summary>
    public void SetLighting(in Lighting l, Vector3 eye)
    {
        Raylib.SetShaderValue(Shader, sunDirection, Vector3.Normalize(l.SunDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sunColor, l.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, skyColor, l.SkyAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, groundColor, l.GroundAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColor, l.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogRange, new Vector2(l.FogStart, l.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, viewPosition, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(BlobShader, blobFogRange, new Vector2(l.FogStart, l.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(BlobShader, blobViewPosition, eye, ShaderUniformDataType.Vec3);
        SetUnlit(false);
    }

    /// <summary>The edge darkening of what is drawn next: its colour, and how strongly the corners take it (0 for none).</summary>
    public Vector4 Vignette { get; private set; }

    public void SetVignette(Vector4 colorAndStrength)
    {
        if (colorAndStrength == Vignette) return;
        Rlgl.DrawRenderBatchActive();
        Vignette = colorAndStrength;
        Raylib.SetShaderValue(Shader, vignette, colorAndStrength, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(BlobShader, blobVignette, colorAndStrength, ShaderUniformDataType.Vec4);
    }

    /// <summary>Flat colour (effects, shadows) instead of lit.</summary>
    public bool Unlit { get; private set; }

    /// <summary>Whether drawing writes depth; see-through things do not.</summary>
    public bool DepthWrite { get; private set; } = true;

    /// <summary>
    /// Whether drawing blends into what is behind. Solid meshes are opaque to the last vertex, so they draw
    /// without: the software renderer then skips reading back every pixel they cover.
    /// </summary>
    public bool Blend { get; private set; } = true;

    /// <summary>When set, every instanced draw is also noted here (the render benchmark replays them).</summary>
    public List<DrawRecord>? Recording { get; set; }

    public void SetUnlit(bool on)
    {
        Unlit = on;
        Raylib.SetShaderValue(Shader, unlit, on ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void SetDepthWrite(bool on)
    {
        Rlgl.DrawRenderBatchActive();
        DepthWrite = on;
        if (on) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
    }

    public void SetBlend(bool on)
    {
        Rlgl.DrawRenderBatchActive();
        Blend = on;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    /// <summary>Frees the materials and their shaders; raylib keeps its own default texture.</summary>
    public void Dispose()
    {
        Raylib.UnloadMaterial(Material);
        Raylib.UnloadMaterial(BlobMaterial);
    }
}

/// <summary>One instanced draw as it was made: mesh, instances, material and the shader's state.</summary>
internal sealed record DrawRecord(Mesh Mesh, int Instances, Material Material, bool Unlit, bool DepthWrite, bool Blend);

/// <summary>Sun, ambient and fog of a frame; directions in the renderer's space.</summary>
internal struct Lighting
{
    public Vector3 SunDirection;
    public Vector3 SunColor;
    public Vector3 SkyAmbient;
    public Vector3 GroundAmbient;
    public Vector3 FogColor;
    public float FogStart;
    public float FogEnd;
}
