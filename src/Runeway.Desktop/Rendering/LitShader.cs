using System.Numerics;
using Raylib_cs;

namespace Runeway.Desktop.Rendering;

/// <summary>
/// One directional light plus ambient, per pixel or per vertex, for every mesh; the surface colour is the
/// material's times the vertex colour. GLSL 330 with nothing beyond
/// what the software renderer of virtual screens (llvmpipe) offers.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        flat out vec4 fragColor;
        flat out vec4 fragGlow;
        void main()
        {
            fragColor = vertexColor;
            fragGlow = vertexTangent;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        flat in vec4 fragColor;
        flat in vec4 fragGlow;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec4 surface = colDiffuse * fragColor;
            vec3 lit = surface.rgb * (ambientColor + lightColor * diffuse);
            vec3 rgb = mix(lit, surface.rgb, max(unlit, fragGlow.a)) + emission + fragGlow.rgb;
            finalColor = vec4(min(rgb, vec3(1.0)), surface.a);
        }
        """;

    // Lit at the corners: a software renderer then only blends the corners' colours at each pixel.
    // The light is one direction with no highlight, so across a triangle it differs from lighting
    // each pixel by a few per cent of the curve's turn at most (about 2 % where neighbouring normals
    // are 22.5 degrees apart, as round shapes have them). Back faces are culled while meshes draw
    // (rlgl's default), so only the front face is lit.
    private const string VertexLitSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform float unlit;
        out vec4 lit;
        void main()
        {
            vec4 surface = colDiffuse * vertexColor;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 shaded = surface.rgb * (ambientColor + lightColor * diffuse);
            lit = vec4(min(mix(shaded, surface.rgb, max(unlit, vertexTangent.a)) + emission + vertexTangent.rgb, vec3(1.0)), surface.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string VertexLitFragmentSource = """
        #version 330
        in vec4 lit;
        out vec4 finalColor;
        void main()
        {
            finalColor = lit;
        }
        """;

    private readonly int _lightDirection, _lightColor, _ambient, _emission, _unlit;

    /// <param name="perVertex">Lit at the triangles' corners instead of at every pixel.</param>
    public LitShader(bool perVertex = false)
    {
        Shader = perVertex ? Raylib.LoadShaderFromMemory(VertexLitSource, VertexLitFragmentSource)
            : Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The lighting shader did not compile; see the GL messages above.");
        }
        Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(Shader, "mvp");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(Shader, "colDiffuse");
        Shader.Locs[(int)ShaderLocationIndex.VertexPosition] = Raylib.GetShaderLocationAttrib(Shader, "vertexPosition");
        Shader.Locs[(int)ShaderLocationIndex.VertexNormal] = Raylib.GetShaderLocationAttrib(Shader, "vertexNormal");
        // Merged meshes carry their members' colours per vertex (not blended across a triangle); a mesh without reads white.
        Shader.Locs[(int)ShaderLocationIndex.VertexColor] = Raylib.GetShaderLocationAttrib(Shader, "vertexColor");
        // And their glow (emission in rgb, 1 in a for unlit) where raylib keeps tangents, which nothing here uses; a mesh without reads none.
        Shader.Locs[(int)ShaderLocationIndex.VertexTangent] = Raylib.GetShaderLocationAttrib(Shader, "vertexTangent");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");

        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>The material every mesh draws with; its diffuse colour is set per draw.</summary>
    public Material Material;

    /// <summary>Light travelling along <paramref name="direction"/> (raylib frame), with colours already times intensity.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : -Vector3.UnitY;
        Raylib.SetShaderValue(Shader, _lightDirection, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
    }

    public void SetSurface(Color diffuse, Vector3 emission, bool unlit)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = diffuse;
        _diffuseSet = false; // DrawMesh uploads it behind our back
        SetGlowAndLighting(emission, unlit);
    }

    /// <summary>The same for a draw of <see cref="MeshDraws"/>, with the program already bound.</summary>
    public void SetSurfaceBound(Color diffuse, Vector3 emission, bool unlit)
    {
        if (!_diffuseSet || diffuse.R != _lastDiffuse.R || diffuse.G != _lastDiffuse.G || diffuse.B != _lastDiffuse.B || diffuse.A != _lastDiffuse.A)
        {
            var v = new Vector4(diffuse.R, diffuse.G, diffuse.B, diffuse.A) / 255f;
            Rlgl.SetUniform(Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &v, (int)ShaderUniformDataType.Vec4, 1);
            _lastDiffuse = diffuse;
            _diffuseSet = true;
        }
        SetGlowAndLighting(emission, unlit);
    }

    private void SetGlowAndLighting(Vector3 emission, bool unlit)
    {
        // The program keeps its uniforms: upload only what differs from the mesh drawn before.
        if (!_surfaceSet || emission != _lastEmission)
        {
            Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
            _lastEmission = emission;
        }
        if (!_surfaceSet || unlit != _lastUnlit)
        {
            Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
            _lastUnlit = unlit;
        }
        _surfaceSet = true;
    }

    private bool _surfaceSet, _lastUnlit, _diffuseSet;
    private Vector3 _lastEmission;
    private Color _lastDiffuse;

    public void Dispose()
    {
        // The default material's maps are freed with it; the shader separately.
        Raylib.UnloadShader(Shader);
    }
}
