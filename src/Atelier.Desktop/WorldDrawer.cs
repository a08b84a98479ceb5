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
    /// <summary>
    /// Must equal the length of the lightVector and lightColor arrays in the fragment shader, which
    /// spells out 8 itself.
    /// </summary>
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

    /// <summary>
    /// The w of lightVector picks the kind of light: 0 means xyz is a direction, 1 a position. A
    /// point light fades with the square of the remaining range: with range 10, a surface 5 away
    /// gets (1 - 0.5)² = 0.25 of the light. Discarded pixels write no depth, so clear parts of an
    /// image in the solid pass don't hide what is drawn later behind them.
    /// </summary>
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
    readonly Vector4[] _lastLightVectors = new Vector4[MaxLights];
    readonly Vector4[] _lastLightColors = new Vector4[MaxLights];
    int _lightCount = -1, _lightsVersion;
    Vector3 _ambient;
    readonly List<(Renderer Renderer, float Distance, int Index)>[] _sorted = [new(), new(), new()];
    readonly List<Renderer>[] _passes = [new(), new(), new()];
    readonly StillWorld _still = new();
    RenderTexture2D _kept, _live;
    bool _targetsMade;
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
        // Indices are 16 bits wide, so vertex numbers above 65535 would wrap in the casts below.
        var idx = mesh.IndicesAs<ushort>();
        for (var i = 0; i < data.Positions.Count; i++)
        {
            v[i] = Space.ToRaylib(data.Positions[i]);
            n[i] = Space.ToRaylib(data.Normals[i]);
            t[i] = data.Uvs[i];
        }
        // Swapping the last two corners undoes the winding flip caused by mirroring: triangle 4,
        // 5, 6 is stored as 4, 6, 5.
        for (var i = 0; i < data.Triangles.Count; i += 3)
        {
            idx[i] = (ushort)data.Triangles[i];
            idx[i + 1] = (ushort)data.Triangles[i + 2];
            idx[i + 2] = (ushort)data.Triangles[i + 1];
        }
        // Takes the mesh by reference because the upload stores the GPU buffer ids in it; the copy
        // returned must be made afterwards.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Draws the world as seen in <paramref name="view"/> into the current target (window or texture), every renderer anew.</summary>
    public void Draw(CameraSnapshot view)
    {
        var near = Math.Max(0.001f, view.NearClipPlane);
        var aspect = view.Target is { } target ? target.width / (float)target.height : Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetRenderHeight());
        var volume = new ViewVolume(new StillWorld.View(view.Position, view.Rotation, view.FieldOfView, near, Math.Max(near + 0.01f, view.FarClipPlane),
            view.Orthographic, view.OrthographicSize, (int)MathF.Round(aspect * 1000), 1000, default));
        UpdateLights();
        var renderers = WorldRegistry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isVisible) continue;
            var bounds = r.bounds;
            if (volume.Misses(bounds)) continue;
            var d = Vector3.DistanceSquared(bounds.center, view.Position);
            _sorted[(int)StillWorld.PassOf(r.color, r.texture)].Add((r, d, i));
        }
        _sorted[0].Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Index.CompareTo(b.Index));
        _sorted[1].Sort(static (a, b) => a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : a.Index.CompareTo(b.Index));
        _sorted[2].Sort(static (a, b) => a.Renderer.sortingOrder != b.Renderer.sortingOrder
            ? a.Renderer.sortingOrder.CompareTo(b.Renderer.sortingOrder)
            : a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : a.Index.CompareTo(b.Index));
        for (var p = 0; p < 3; p++)
        {
            _passes[p].Clear();
            foreach (var (r, _, _) in _sorted[p]) _passes[p].Add(r);
            _sorted[p].Clear();
        }
        DrawPasses(view, _passes);
        foreach (var list in _passes) list.Clear();
    }

    /// <summary>Draws the three passes of renderers, each list in its drawing order, from the view into the current target.</summary>
    void DrawPasses(CameraSnapshot view, List<Renderer>[] passes)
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
        ApplyLights();
        var (opaque, solid, seeThrough) = (passes[(int)DrawPass.Opaque], passes[(int)DrawPass.Solid], passes[(int)DrawPass.SeeThrough]);
        if (opaque.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            foreach (var r in opaque) DrawOne(r);
            Rlgl.EnableColorBlend();
        }
        foreach (var r in solid) DrawOne(r);
        if (seeThrough.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var r in seeThrough) DrawOne(r);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Looks at the main view of this frame: what has changed, and whether the kept image of the still
    /// world must be drawn again. <paramref name="keep"/> makes (or remakes, at a new size) the images
    /// that <see cref="DrawKept"/> draws into.
    /// </summary>
    public StillWorld.Frame Plan(CameraSnapshot view, int width, int height, double now, bool keep)
    {
        if (keep) EnsureTargets(width, height);
        UpdateLights();
        return _still.Update(StillWorld.View.Of(view, width, height), _lightsVersion, WorldRegistry.Renderers, now);
    }

    /// <summary>Set once the kept images could not be made (a driver that cannot draw into them): draw with <see cref="Draw"/> then.</summary>
    public bool Failed { get; private set; }

    /// <summary>How many times the kept image has been drawn.</summary>
    public int KeptRedraws => _still.Redraws;

    /// <summary>
    /// Draws the planned frame into the window: the still world from its kept image (drawn again
    /// first when the plan says so), then the live renderers over it, tested against its depth.
    /// Both images are the window's size, so each copy is a plain block transfer.
    /// </summary>
    public void DrawKept(CameraSnapshot view, StillWorld.Frame plan, int width, int height)
    {
        if (plan.Redraw)
        {
            Raylib.BeginTextureMode(_kept);
            Raylib.ClearBackground(Space.ToRaylib(view.Background.WithAlpha(1)));
            DrawPasses(view, plan.Still);
            Raylib.EndTextureMode();
        }
        if (plan.LiveCount == 0)
        {
            Gl.Blit(_kept.Id, 0, width, height, Gl.ColorBufferBit);
            return;
        }
        Gl.Blit(_kept.Id, _live.Id, width, height, Gl.ColorBufferBit | Gl.DepthBufferBit);
        Raylib.BeginTextureMode(_live);
        DrawPasses(view, plan.Live);
        Raylib.EndTextureMode();
        Gl.Blit(_live.Id, 0, width, height, Gl.ColorBufferBit);
    }

    void EnsureTargets(int width, int height)
    {
        if (_targetsMade && _kept.Texture.Width == width && _kept.Texture.Height == height) return;
        ReleaseTargets();
        // raylib makes both with the same colour format and depth renderbuffer, so that depth copies between them.
        _kept = Raylib.LoadRenderTexture(width, height);
        _live = Raylib.LoadRenderTexture(width, height);
        _targetsMade = true;
        _still.Invalidate();
        if (!Rlgl.FramebufferComplete(_kept.Id) || !Rlgl.FramebufferComplete(_live.Id)) Failed = true;
    }

    void ReleaseTargets()
    {
        if (!_targetsMade) return;
        Raylib.UnloadRenderTexture(_kept);
        Raylib.UnloadRenderTexture(_live);
        _targetsMade = false;
    }

    /// <summary>The scene's lights as the shader takes them; the version moves when any of them changes.</summary>
    void UpdateLights()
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
        var ambient = new Vector3(a.r, a.g, a.b);
        var same = count == _lightCount && ambient == _ambient &&
            _lightColors.AsSpan(0, count).SequenceEqual(_lastLightColors.AsSpan(0, count)) &&
            _lightVectors.AsSpan(0, count).SequenceEqual(_lastLightVectors.AsSpan(0, count));
        if (same) return;
        _lightCount = count;
        _ambient = ambient;
        _lightColors.AsSpan(0, count).CopyTo(_lastLightColors);
        _lightVectors.AsSpan(0, count).CopyTo(_lastLightVectors);
        _lightsVersion++;
    }

    void ApplyLights()
    {
        Raylib.SetShaderValue(_shader, _ambientLoc, _ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _lightCountLoc, _lightCount, ShaderUniformDataType.Int);
        if (_lightCount > 0)
        {
            Raylib.SetShaderValueV(_shader, _lightVectorLoc, _lastLightVectors, ShaderUniformDataType.Vec4, _lightCount);
            Raylib.SetShaderValueV(_shader, _lightColorLoc, _lastLightColors, ShaderUniformDataType.Vec4, _lightCount);
        }
        // With no light at all a scene is shown unlit rather than black.
        _sceneUnlit = _lightCount == 0;
        _lastLit = -1;
        _lastUvScale = new Vector4(float.NaN);
    }

    /// <summary>
    /// Set by SetLights when no light is usable; DrawOne then ignores each material's lit flag, and
    /// the ambient colour has no effect.
    /// </summary>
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
    /// raylib's built-in white pixel: multiplied in the shader, it leaves just the tint.
    /// </summary>
    static Raylib_cs.Texture2D DefaultTexture => new()
    {
        Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public void Dispose()
    {
        ReleaseTargets();
        foreach (var mesh in _meshes) Raylib.UnloadMesh(mesh);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = DefaultTexture;
        Raylib.UnloadShader(_shader);
    }
}
