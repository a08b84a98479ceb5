using System.Numerics;
using Atelier.Engine.World;
using Raylib_cs;
using RlCamera = Raylib_cs.Camera3D;
using RlMaterial = Raylib_cs.Material;

namespace Atelier.Desktop;

/// <summary>
/// Draws the 3D world from one camera: every visible renderer with its texture and tint, lit by
/// the scene's lights (diffuse plus ambient) in one small shader. Opaque renderers (no image, or an
/// image that promises to be opaque) draw first, nearest first and without blending, so that the
/// depth test spares the software renderer the hidden pixels; then the other solid ones back to
/// front, blended, so that images with transparent pixels (a painted layer, a window's frame) blend
/// over what stands behind them; then see-through ones (tint alpha below 1) without writing depth.
/// A renderer wholly outside the camera's view is not drawn (the icon studio's camera, far below
/// the room, would otherwise draw the whole room for every icon).
/// </summary>
internal sealed unsafe class WorldDrawer : IDisposable
{
    const int MaxLights = 8;

    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvScale;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord * uvScale.xy + uvScale.zw;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform int lit;
        uniform int lightCount;
        uniform vec4 lightVector[8];
        uniform vec4 lightColor[8];
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            if (base.a < 0.004) discard;
            vec3 light = vec3(1.0);
            if (lit != 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                light = ambient;
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 l;
                    float fade = 1.0;
                    if (lightVector[i].w < 0.5)
                    {
                        l = -lightVector[i].xyz;
                    }
                    else
                    {
                        vec3 d = lightVector[i].xyz - fragPosition;
                        float dist = length(d);
                        l = d / max(dist, 0.0001);
                        float k = clamp(1.0 - dist / max(lightColor[i].w, 0.0001), 0.0, 1.0);
                        fade = k * k;
                    }
                    light += lightColor[i].rgb * max(dot(n, l), 0.0) * fade;
                }
            }
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;

    readonly GpuTextures _textures;
    readonly Mesh[] _meshes = new Mesh[Enum.GetValues<PrimitiveType>().Length];
    readonly Shader _shader;
    RlMaterial _material;
    readonly int _ambientLoc, _litLoc, _lightCountLoc, _lightVectorLoc, _lightColorLoc, _uvScaleLoc;
    readonly Vector4[] _lightVectors = new Vector4[MaxLights];
    readonly Vector4[] _lightColors = new Vector4[MaxLights];
    readonly List<(Renderer Renderer, float Distance)> _opaque = new();
    readonly List<(Renderer Renderer, float Distance)> _solid = new();
    readonly List<(Renderer Renderer, float Distance)> _seeThrough = new();
    int _lastLit = -1;
    Vector4 _lastUvScale = new(float.NaN);

    public WorldDrawer(GpuTextures textures)
    {
        _textures = textures;
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _ambientLoc = Raylib.GetShaderLocation(_shader, "ambient");
        _litLoc = Raylib.GetShaderLocation(_shader, "lit");
        _lightCountLoc = Raylib.GetShaderLocation(_shader, "lightCount");
        _lightVectorLoc = Raylib.GetShaderLocation(_shader, "lightVector");
        _lightColorLoc = Raylib.GetShaderLocation(_shader, "lightColor");
        _uvScaleLoc = Raylib.GetShaderLocation(_shader, "uvScale");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        for (var i = 0; i < _meshes.Length; i++) _meshes[i] = Upload(MeshData.Get((PrimitiveType)i));
    }

    /// <summary>Mirrors z and reverses each triangle, so that faces keep facing out in raylib's space.</summary>
    static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.Positions.Count, data.Triangles.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (var i = 0; i < data.Positions.Count; i++)
        {
            v[i] = Space.ToRaylib(data.Positions[i]);
            n[i] = Space.ToRaylib(data.Normals[i]);
            t[i] = data.Uvs[i];
        }
        for (var i = 0; i < data.Triangles.Count; i += 3)
        {
            idx[i] = (ushort)data.Triangles[i];
            idx[i + 1] = (ushort)data.Triangles[i + 2];
            idx[i + 2] = (ushort)data.Triangles[i + 1];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Draws the world as seen in <paramref name="view"/> into the current target (window or texture).</summary>
    public void Draw(CameraSnapshot view)
    {
        var camera = new RlCamera
        {
            Position = Space.ToRaylib(view.Position),
            Target = Space.ToRaylib(view.Position + view.Forward),
            Up = Space.ToRaylib(view.Up),
            FovY = view.Orthographic ? view.OrthographicSize * 2 : Math.Clamp(view.FieldOfView, 1f, 179f),
            Projection = view.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        var near = Math.Max(0.001f, view.NearClipPlane);
        Rlgl.SetClipPlanes(near, Math.Max(near + 0.01f, view.FarClipPlane));
        Raylib.BeginMode3D(camera);
        SetLights();
        var aspect = view.Target is { } target ? target.width / (float)target.height : Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetRenderHeight());
        Sort(view, new ViewVolume(view, near, Math.Max(near + 0.01f, view.FarClipPlane), aspect));
        if (_opaque.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            foreach (var (r, _) in _opaque) DrawOne(r);
            Rlgl.EnableColorBlend();
        }
        foreach (var (r, _) in _solid) DrawOne(r);
        if (_seeThrough.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (r, _) in _seeThrough) DrawOne(r);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
        _opaque.Clear();
        _solid.Clear();
        _seeThrough.Clear();
    }

    void Sort(CameraSnapshot view, ViewVolume volume)
    {
        foreach (var r in WorldRegistry.Renderers)
        {
            if (!r.isVisible) continue;
            var bounds = r.bounds;
            if (volume.Misses(bounds)) continue;
            var d = Vector3.DistanceSquared(bounds.center, view.Position);
            if (r.color.a < 0.999f) _seeThrough.Add((r, d));
            else if (r.texture is null or { isOpaque: true }) _opaque.Add((r, d));
            else _solid.Add((r, d));
        }
        _opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        _solid.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        _seeThrough.Sort(static (a, b) => a.Renderer.sortingOrder != b.Renderer.sortingOrder
            ? a.Renderer.sortingOrder.CompareTo(b.Renderer.sortingOrder)
            : b.Distance.CompareTo(a.Distance));
    }

    void SetLights()
    {
        var count = 0;
        foreach (var light in WorldRegistry.Lights)
        {
            if (count == MaxLights) break;
            if (!light.isActiveAndEnabled || light.intensity <= 0) continue;
            var c = light.color;
            _lightColors[count] = new Vector4(c.r * light.intensity, c.g * light.intensity, c.b * light.intensity, light.range);
            _lightVectors[count] = light.type == LightType.Point
                ? new Vector4(Space.ToRaylib(light.transform.position), 1)
                : new Vector4(Space.ToRaylib(Vector3.Normalize(light.direction)), 0);
            count++;
        }
        var a = RenderSettings.ambientLight;
        Raylib.SetShaderValue(_shader, _ambientLoc, new Vector3(a.r, a.g, a.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _lightCountLoc, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            Raylib.SetShaderValueV(_shader, _lightVectorLoc, _lightVectors, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(_shader, _lightColorLoc, _lightColors, ShaderUniformDataType.Vec4, count);
        }
        // With no light at all a scene is shown unlit rather than black.
        _sceneUnlit = count == 0;
        _lastLit = -1;
        _lastUvScale = new Vector4(float.NaN);
    }

    bool _sceneUnlit;

    void DrawOne(Renderer r)
    {
        var m = r.material;
        var lit = m.lit && !_sceneUnlit ? 1 : 0;
        if (lit != _lastLit)
        {
            Raylib.SetShaderValue(_shader, _litLoc, lit, ShaderUniformDataType.Int);
            _lastLit = lit;
        }
        var uv = new Vector4(m.mainTextureScale, m.mainTextureOffset.X, m.mainTextureOffset.Y);
        if (uv != _lastUvScale)
        {
            Raylib.SetShaderValue(_shader, _uvScaleLoc, uv, ShaderUniformDataType.Vec4);
            _lastUvScale = uv;
        }
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = m.mainTexture is { } tex ? _textures.Get(tex) : DefaultTexture;
        map->Color = Space.ToRaylib(m.color);
        Raylib.DrawMesh(_meshes[(int)r.mesh], _material, Space.ToRaylib(r.localToWorldMatrix));
    }

    /// <summary>
    /// What a camera sees, for telling which renderers it cannot see: each renderer's box is taken as
    /// the sphere around it, so that the test errs only towards drawing.
    /// </summary>
    readonly struct ViewVolume
    {
        readonly Vector3 _eye, _forward, _right, _up;
        readonly float _near, _far, _halfWidth, _halfHeight, _tanX, _tanY, _secX, _secY;
        readonly bool _orthographic;

        public ViewVolume(CameraSnapshot view, float near, float far, float aspect)
        {
            _eye = view.Position;
            _forward = Vector3.Normalize(view.Forward);
            _up = Vector3.Normalize(view.Up);
            _right = Vector3.Cross(_up, _forward);
            (_near, _far) = (near, far);
            _orthographic = view.Orthographic;
            _halfHeight = view.OrthographicSize;
            _halfWidth = view.OrthographicSize * aspect;
            _tanY = MathF.Tan(Math.Clamp(view.FieldOfView, 1f, 179f) * MathF.PI / 360f);
            _tanX = _tanY * aspect;
            _secX = MathF.Sqrt(1 + _tanX * _tanX);
            _secY = MathF.Sqrt(1 + _tanY * _tanY);
        }

        public bool Misses(Bounds box)
        {
            var radius = box.extents.Length();
            var d = box.center - _eye;
            var z = Vector3.Dot(d, _forward);
            if (z + radius < _near || z - radius > _far) return true;
            var x = MathF.Abs(Vector3.Dot(d, _right));
            var y = MathF.Abs(Vector3.Dot(d, _up));
            if (_orthographic) return x - radius > _halfWidth || y - radius > _halfHeight;
            // The distance from a side of the view's pyramid, outwards.
            return x - z * _tanX > radius * _secX || y - z * _tanY > radius * _secY;
        }
    }

    static Raylib_cs.Texture2D DefaultTexture => new()
    {
        Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public void Dispose()
    {
        foreach (var mesh in _meshes) Raylib.UnloadMesh(mesh);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = DefaultTexture;
        Raylib.UnloadShader(_shader);
    }
}
