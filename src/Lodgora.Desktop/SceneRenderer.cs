using System.Numerics;
using System.Runtime.InteropServices;
using Lodgora.Engine;
using Raylib_cs;
using EColor = Lodgora.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Lodgora.Desktop;

/// <summary>
/// Draws the 3D scene through the main camera: every visible <see cref="ModelRenderer"/> with soft sun light and
/// shadows, then the parts' labels. Solid parts are drawn nearest first in one draw call per mesh (their
/// placements and colours handed over together) and without blending, then the flat ground as one mesh of pieces
/// that never overlap with a cheaper program (<see cref="GroundMesh"/>), so that under a software renderer every
/// pixel of ground is shaded at most once and what the solids hide of it not at all. The sun's shadow
/// map of the casters that keep still is kept from frame to frame and drawn again only when the sun's view or one
/// of them changed; the casters that move (walkers, a breathing player) are drawn over a copy of it, of which only the
/// texels they last covered are restored when they move again. The ground where no caster's shadow can fall
/// (<see cref="ShadowReach"/>) is drawn with a program that never looks at the map.
/// Our world is left-handed (X right, Y up, Z forward); Raylib's is
/// right-handed, so every point, direction and placement is mirrored in X on the way in, which keeps +X on the
/// right of the screen.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    public const int ShadowMapSize = 1024;

    /// <summary>Metres around the view within which parts are still drawn (their shadows may reach into it).</summary>
    public const float CullMargin = 3f;

    private enum MeshKind { Box, Cylinder, Sphere, Cone, Plane }

    private struct Item
    {
        public MeshKind Mesh;
        public Matrix4x4 Transform;
        public Vector4 Color;
        public bool Ground;
        public bool CastsShadow;
        public float Distance;
        public float Height;
        public ModelRenderer? Owner;
    }

    private const int MeshKinds = 5;

    private readonly Mesh[] _meshes = new Mesh[MeshKinds];
    private Shader _lit, _depth, _ground, _litMany, _depthMany, _groundCut;
    // The lit programs come twice: with the fog and without it. The frame takes those without it when nothing it
    // draws can be far enough away to fade (see ReachesFog): the same picture, cheaper for every pixel.
    private sealed class LitPrograms
    {
        public Shader Lit, Ground, LitMany, GroundCut, GroundOpen;
    }
    private readonly LitPrograms _fogged = new(), _clear = new();
    // the lowest point of what the frame draws, for telling whether any of it reaches the fog
    private float _lowest;
    private Material _litMaterial, _depthMaterial, _groundMaterial, _litManyMaterial, _depthManyMaterial, _groundCutMaterial, _groundOpenMaterial;
    // The cut ground where no caster's shadow can fall is drawn with a program that never looks at the shadow map
    // (the dearest part of a pixel under a software renderer); where the casters' shadows can reach, in the kept map
    // and in the frame's, is worked out whenever either is drawn.
    private Shader _groundOpen;
    private readonly ShadowReach _stillReach = new(), _frameReach = new();
    private ShadowReach? _reach;
    // the flat ground cut into rectangles that do not overlap (planes it cannot take are drawn one by one)
    private readonly GroundMesh _groundMesh = new();
    private readonly List<GroundMesh.Plane> _groundPlanes = new();
    private readonly List<Item> _looseGround = new();
    /// <summary>Strength of the faint tile grid on the wide ground planes.</summary>
    public const float GridStrength = 0.07f;
    private bool _instancing;
    // solid parts off the ground (nearest first), per mesh: placements with the colour in the bottom row
    private readonly List<Item> _solid = new();
    private readonly Matrix4x4[][] _batch = new Matrix4x4[MeshKinds][];
    private readonly int[] _batchCount = new int[MeshKinds];
    private readonly Dictionary<(uint, string), int> _locations = new();
    // The sun's shadow maps: the still one holds the casters that have kept still for a while and is drawn again
    // only when the sun's view or one of them changes; when something moves, the frame's map is a copy of it with
    // the moving casters drawn over (they are few and small, the still town is most of the fill), and when they move
    // again only the texels they covered are copied back before they are drawn anew.
    private RenderTexture2D _stillShadow, _frameShadow;
    private uint _shadowTexture;
    private bool _stillHeld, _frameHeld;
    private Camera3D _heldLightCam;
    private Matrix4x4 _heldLightVp;
    private readonly CasterList _still = new(), _moving = new(), _heldStill = new(), _heldMoving = new(), _cameToRest = new();
    // how each model last moved, for telling still casters from moving ones
    private sealed class Track
    {
        public Matrix4x4 Print, Sum;
        public int SumFrame = -1, MovedFrame, SeenFrame;
    }
    private readonly Dictionary<ModelRenderer, Track> _tracks = new(ReferenceEqualityComparer.Instance);
    private readonly List<ModelRenderer> _gone = new();
    private int _frameNumber;
    /// <summary>Frames a model must keep still before its shadow joins the kept map.</summary>
    public const int StillFrames = 30;
    private ModelRenderer? _owner;
    private Texture2D _softDot;
    private readonly List<Item> _opaque = new(), _transparent = new();
    private readonly List<(Vector3 Point, string Text, float Size, EColor Color, float Distance)> _labels = new();
    private readonly FontCache _fonts;
    private Camera3D _camera;
    private bool _shadows;

    /// <summary>Times the kept shadow map (of the casters that keep still) was drawn again: the sun's view or one of them changed.</summary>
    public int ShadowRedraws { get; private set; }

    /// <summary>The next frame draws its shadow maps afresh (nothing kept of them).</summary>
    public void ForgetShadows()
    {
        _stillHeld = false;
        _frameHeld = false;
    }

    /// <summary>Times casters that came to rest were drawn over the kept shadow map (all the others kept as they were).</summary>
    public int ShadowAdditions { get; private set; }

    /// <summary>Times moving casters were drawn over a copy of the kept shadow map.</summary>
    public int MovingShadowDraws { get; private set; }

    /// <summary>Camera pictures rendered in the last frame.</summary>
    public int LastPictureCount { get; private set; }

    /// <summary>
    /// The rows of the window the scene shows through the canvas (first, past the last; see <see cref="CanvasCover"/>):
    /// the scene is drawn only there. The whole window when unset.
    /// </summary>
    public (int First, int End)? ShownRows { get; set; }

    /// <summary>Models drawn in the last frame (parts, capsules count three).</summary>
    public int LastDrawCount { get; private set; }

    public SceneRenderer(FontCache fonts)
    {
        _fonts = fonts;
        _meshes[(int)MeshKind.Box] = Raylib.GenMeshCube(1, 1, 1);
        _meshes[(int)MeshKind.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1, 28);
        _meshes[(int)MeshKind.Sphere] = Raylib.GenMeshSphere(0.5f, 16, 24);
        _meshes[(int)MeshKind.Cone] = Raylib.GenMeshCone(0.5f, 1, 28);
        _meshes[(int)MeshKind.Plane] = Raylib.GenMeshPlane(1, 1, 1, 1);
        for (int k = 0; k < MeshKinds; k++) _meshes[k] = WeldedMesh.Weld(_meshes[k]);

        _lit = LoadLit(Shaders.LitVertex, Shaders.LitFragment, fog: true);
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _ground = LoadLit(Shaders.LitVertex, Shaders.GroundFragment, fog: true);
        if (!Raylib.IsShaderValid(_lit)) Log.Error("The lit shader did not compile: models are drawn unlit.");
        if (!Raylib.IsShaderValid(_ground)) _ground = _lit;

        _litMaterial = Raylib.LoadMaterialDefault();
        if (Raylib.IsShaderValid(_lit)) _litMaterial.Shader = _lit;
        _depthMaterial = Raylib.LoadMaterialDefault();
        if (Raylib.IsShaderValid(_depth)) _depthMaterial.Shader = _depth;
        _groundMaterial = Raylib.LoadMaterialDefault();
        if (Raylib.IsShaderValid(_ground)) _groundMaterial.Shader = _ground;
        _groundCut = LoadLit(Shaders.GroundMeshVertex, Shaders.GroundMeshFragment, fog: true);
        if (Raylib.IsShaderValid(_groundCut))
        {
            _groundCutMaterial = Raylib.LoadMaterialDefault();
            _groundCutMaterial.Shader = _groundCut;
        }
        else Log.Warning("The cut ground's shader did not compile: the ground planes are drawn one by one.");

        _litMany = LoadLit(Shaders.LitInstancedVertex, Shaders.LitInstancedFragment, fog: true);
        _depthMany = Raylib.LoadShaderFromMemory(Shaders.DepthInstancedVertex, Shaders.DepthFragment);
        _instancing = Raylib.IsShaderValid(_lit) && Raylib.IsShaderValid(_depth) && Raylib.IsShaderValid(_litMany) && Raylib.IsShaderValid(_depthMany);
        if (_instancing)
        {
            // Raylib hands the copies' matrices to the attribute at the model-matrix location
            _litMany.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_litMany, "instanceTransform");
            _depthMany.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_depthMany, "instanceTransform");
            _litManyMaterial = Raylib.LoadMaterialDefault();
            _litManyMaterial.Shader = _litMany;
            _depthManyMaterial = Raylib.LoadMaterialDefault();
            _depthManyMaterial.Shader = _depthMany;
        }
        else Log.Warning("The shaders for many copies did not compile: every part is drawn on its own.");
        _fogged.Lit = _lit;
        _fogged.Ground = _ground;
        _fogged.LitMany = _litMany;
        _fogged.GroundCut = _groundCut;
        _fogged.GroundOpen = Raylib.IsShaderValid(_groundCut)
            ? LoadLit(Shaders.GroundMeshVertex, Shaders.WithoutShadow(Shaders.GroundMeshFragment), fog: true) : default;
        if (Raylib.IsShaderValid(_fogged.GroundOpen))
        {
            _groundOpenMaterial = Raylib.LoadMaterialDefault();
            _groundOpenMaterial.Shader = _fogged.GroundOpen;
        }
        LoadClearPrograms();
        for (int k = 0; k < MeshKinds; k++)
        {
            _batch[k] = new Matrix4x4[64];
            _passBatch[k] = new Matrix4x4[64];
        }

        _shadows = Raylib.IsShaderValid(_lit) && Raylib.IsShaderValid(_depth) && CreateShadowTarget(out _stillShadow);
        if (_shadows && _instancing && !CreateShadowTarget(out _frameShadow)) _frameShadow = default;
        _shadowTexture = _stillShadow.Depth.Id;

        var dot = Raylib.GenImageGradientRadial(64, 64, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        _softDot = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(_softDot, TextureFilter.Bilinear);
    }

    /// <summary>The lit programs without the fog; one that does not compile is the fogged one (never wrong, only dearer).</summary>
    private void LoadClearPrograms()
    {
        _clear.Lit = Clear(Shaders.LitVertex, Shaders.LitFragment, _fogged.Lit);
        _clear.Ground = Raylib.IsShaderValid(_fogged.Ground) && _fogged.Ground.Id != _fogged.Lit.Id
            ? Clear(Shaders.LitVertex, Shaders.GroundFragment, _fogged.Ground) : _clear.Lit;
        _clear.GroundCut = Raylib.IsShaderValid(_fogged.GroundCut) ? Clear(Shaders.GroundMeshVertex, Shaders.GroundMeshFragment, _fogged.GroundCut) : _fogged.GroundCut;
        _clear.GroundOpen = Raylib.IsShaderValid(_fogged.GroundOpen)
            ? Clear(Shaders.GroundMeshVertex, Shaders.WithoutShadow(Shaders.GroundMeshFragment), _fogged.GroundOpen) : _fogged.GroundOpen;
        _clear.LitMany = _fogged.LitMany;
        if (!_instancing) return;
        var many = Clear(Shaders.LitInstancedVertex, Shaders.LitInstancedFragment, _fogged.LitMany);
        if (many.Id != _fogged.LitMany.Id)
            many.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(many, "instanceTransform");
        _clear.LitMany = many;
    }

    private Shader Clear(string vertex, string fragment, Shader fogged)
    {
        if (!Raylib.IsShaderValid(fogged)) return fogged;
        var shader = LoadLit(vertex, fragment, fog: false);
        return Raylib.IsShaderValid(shader) ? shader : fogged;
    }

    /// <summary>The frame's lit programs: with the fog or without it.</summary>
    private void UseFog(bool fog)
    {
        var p = fog ? _fogged : _clear;
        _lit = p.Lit;
        _ground = p.Ground;
        _litMany = p.LitMany;
        _groundCut = p.GroundCut;
        _groundOpen = p.GroundOpen;
        if (Raylib.IsShaderValid(_groundOpen)) _groundOpenMaterial.Shader = _groundOpen;
        if (Raylib.IsShaderValid(_lit)) _litMaterial.Shader = _lit;
        if (Raylib.IsShaderValid(_ground)) _groundMaterial.Shader = _ground;
        if (Raylib.IsShaderValid(_groundCut)) _groundCutMaterial.Shader = _groundCut;
        if (_instancing) _litManyMaterial.Shader = _litMany;
    }

    /// <summary>
    /// Whether a pixel of the frame can lie farther from the camera than the fog's start. Everything drawn lies in
    /// the view's pyramid and no lower than <paramref name="lowest"/>; when the four corner rays of the view all go
    /// down to that height, the part of the pyramid above it is bounded by the camera and the four points where
    /// they reach it, and no point of it is farther than the farthest of those. A ray that stays above it is cut by
    /// the far plane instead.
    /// </summary>
    public static bool ReachesFog(Engine.Camera cam, float aspect, float lowest, float fogStart)
    {
        if (cam.Orthographic) return true;
        var t = cam.Transform;
        var pos = t.Position;
        var forward = t.Forward;
        var right = t.Right;
        var up = t.Up;
        float tanV = MathF.Tan(cam.FieldOfView * 0.5f * MathX.Deg2Rad), tanH = tanV * aspect;
        float far = cam.FarClip * MathF.Sqrt(1f + tanH * tanH + tanV * tanV);
        float farthest = 0f;
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
            {
                var d = Vector3.Normalize(forward + right * (sx * tanH) + up * (sy * tanV));
                float reach = far;
                if (d.Y < -1e-4f && pos.Y > lowest) reach = MathF.Min(far, (pos.Y - lowest) / -d.Y);
                farthest = MathF.Max(farthest, reach);
            }
        return !(farthest < fogStart);
    }

    private bool? _gather;

    /// <summary>A lit program, with the shadow's texels gathered at once when the driver can (tried once, then remembered).</summary>
    private Shader LoadLit(string vertex, string fragment, bool fog)
    {
        if (fog) fragment = Shaders.WithFog(fragment);
        if (_gather != false)
        {
            var shader = Raylib.LoadShaderFromMemory(vertex, Shaders.WithGather(fragment));
            if (Raylib.IsShaderValid(shader))
            {
                _gather = true;
                return shader;
            }
            if (_gather is null) Log.Info("Texture gather is not there: the shadow's texels are looked up one by one.");
            _gather = false;
        }
        return Raylib.LoadShaderFromMemory(vertex, fragment);
    }

    private static bool CreateShadowTarget(out RenderTexture2D target)
    {
        target = default;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            Log.Warning("The shadow map could not be created: the scene is drawn without sun shadows.");
            Rlgl.UnloadFramebuffer(fbo);
            return false;
        }
        target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        return true;
    }

    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    private static readonly Matrix4x4 s_mirror = Matrix4x4.CreateScale(-1, 1, 1);
    private static readonly Matrix4x4 s_baseToCentre = Matrix4x4.CreateTranslation(0, -0.5f, 0);

    /// <summary>Our placement matrix (row vectors) as a Raylib model matrix in Raylib's mirrored space.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 ours) => Matrix4x4.Transpose(s_mirror * ours * s_mirror);

    /// <summary>The Raylib camera for one of ours (the main camera of the frame).</summary>
    public static Camera3D ToRaylib(Engine.Camera cam)
    {
        var t = cam.Transform;
        var pos = t.Position;
        return new Camera3D
        {
            Position = Mirror(pos),
            Target = Mirror(pos + t.Forward),
            Up = Mirror(t.Up),
            FovY = cam.Orthographic ? cam.OrthographicSize * 2f : cam.FieldOfView,
            Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    /// <summary>The textures of the cameras that render into pictures.</summary>
    public CameraTextures Pictures { get; } = new();

    private readonly List<Engine.Camera> _textureCameras = new();

    /// <summary>Renders every enabled picture camera into its texture (no shadows, labels or particles).</summary>
    public void DrawPictures(World world)
    {
        Engine.Camera.GetTextureCameras(_textureCameras);
        LastPictureCount = 0;
        foreach (var cam in _textureCameras)
        {
            var picture = cam.TargetTexture!;
            if (!Pictures.Target(picture, out var target)) continue;
            LastPictureCount++;
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(CanvasPainter.ToRaylib(cam.Background));
            var camPos = cam.Transform.Position;
            Collect(world, camPos, cam, (float)picture.Width / picture.Height);
            var light = world.FindEnabledObjectOfType<DirectionalLight>();
            var dir = light is not null ? light.Direction : Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
            var lightColor = light is not null ? light.Color * light.Intensity : new EColor(1f, 0.96f, 0.88f);
            float exposure = float.IsFinite(cam.Exposure) ? Math.Clamp(cam.Exposure, 0f, 4f) : 1f;
            lightColor = new EColor(lightColor.R * exposure, lightColor.G * exposure, lightColor.B * exposure, lightColor.A);
            Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
            Raylib.BeginMode3D(ToRaylib(cam));
            var fog = new Vector2(1000f, 2000f);
            UseFog(ReachesFog(cam, (float)picture.Width / picture.Height, _lowest, fog.X));
            int off = 0;
            foreach (var shader in new[] { _lit, _ground })
            {
                SetSceneUniforms(shader, dir, lightColor, (light?.Ambient ?? 0.45f) * exposure, camPos, cam.Background, fog, Matrix4x4.Identity);
                Raylib.SetShaderValue(shader, Location(shader, "shadowsOn"), off, ShaderUniformDataType.Int);
            }
            foreach (var item in _solid) DrawItem(item, _litMaterial);
            foreach (var item in _opaque) DrawItem(item, _groundMaterial);
            foreach (var item in _transparent) DrawItem(item, _litMaterial);
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
        }
    }

    // what Prepare worked out for the passes of the frame
    private Engine.Camera? _frameCam;
    private Vector3 _dir, _camPos;
    private EColor _lightColor, _bg;
    private float _ambient;
    private Vector2 _fogRange;
    private bool _fogOn;
    private Matrix4x4 _lightVp;
    private bool _cutReady, _splitReady;

    /// <summary>The sky drawn when there is no camera.</summary>
    public static readonly EColor NoCameraSky = new(0.53f, 0.75f, 0.92f);

    /// <summary>The colour the frame is cleared to (after <see cref="Prepare"/>).</summary>
    public EColor Background => _frameCam is null ? NoCameraSky : _bg;

    /// <summary>Draws the scene of <paramref name="world"/>; clears to the camera's background (sky blue without a camera).</summary>
    public void Draw(World world)
    {
        if (!Prepare(world))
        {
            Raylib.ClearBackground(CanvasPainter.ToRaylib(NoCameraSky));
            return;
        }
        Raylib.ClearBackground(CanvasPainter.ToRaylib(_bg));
        bool scaled = BeginScaledTarget(world, _bg);
        // rows the canvas paints over whole are left out (only without the scaled target, whose rows are others)
        (int X, int Y, int Width, int Height)? area = null;
        if (!scaled && ShownRows is { } rows && (rows.First > 0 || rows.End < Raylib.GetScreenHeight()))
            area = (0, rows.First, Raylib.GetScreenWidth(), rows.End - rows.First);
        DrawPass(world, area, scaled);
    }

    /// <summary>
    /// Works out the frame through the main camera: what is drawn, the sun and the shadow map. False without a camera
    /// (nothing to draw). The frame is then drawn by <see cref="DrawPass"/>, whole or a part of the window at a time.
    /// </summary>
    public bool Prepare(World world)
    {
        var cam = Engine.Camera.Main;
        _frameCam = cam;
        if (cam is null)
        {
            LastDrawCount = 0;
            return false;
        }
        _bg = cam.Background;
        _camera = ToRaylib(cam);
        _camPos = cam.Transform.Position;
        float aspect = world.Screen.Height > 0 ? (float)world.Screen.Width / world.Screen.Height : 1f;
        Collect(world, _camPos, cam, aspect);

        var light = world.FindEnabledObjectOfType<DirectionalLight>();
        _dir = light is not null ? light.Direction : Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
        _lightColor = light is not null ? light.Color * light.Intensity : new EColor(1f, 0.96f, 0.88f);
        _ambient = light?.Ambient ?? 0.45f;

        _lightVp = Matrix4x4.Identity;
        _reach = null;
        if (_shadows) _lightVp = ShadowPass(cam, _dir);
        _fogRange = new Vector2(MathF.Min(cam.FarClip, 400f) * 0.12f + 25f, MathF.Min(cam.FarClip, 400f) * 0.35f + 60f);
        _fogOn = ReachesFog(cam, aspect, _lowest, _fogRange.X);
        // the ground cut and split once for all the passes
        _cutReady = CutGround();
        _splitReady = _cutReady && _reach is not null && Raylib.IsShaderValid(_fogged.GroundOpen) && _groundMesh.UpdateSplit(_reach);
        LastDrawCount = _solid.Count + _opaque.Count + _transparent.Count;
        return true;
    }

    /// <summary>
    /// Draws the frame worked out by <see cref="Prepare"/> over what is there (nothing is cleared), cut to
    /// <paramref name="area"/> (pixels, Y down; the whole window when null): the parts, the ground, the see-through
    /// parts, the particles and the labels.
    /// </summary>
    public void DrawPass(World world, (int X, int Y, int Width, int Height)? area, bool scaled = false)
    {
        var cam = _frameCam;
        if (cam is null) return;
        var (dir, lightColor, ambient, camPos, bg, fog, lightVp) = (_dir, _lightColor, _ambient, _camPos, _bg, _fogRange, _lightVp);
        if (area is { } a) Raylib.BeginScissorMode(a.X, a.Y, a.Width, a.Height);
        Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
        Raylib.BeginMode3D(_camera);
        UseFog(_fogOn);
        SetSceneUniforms(_lit, dir, lightColor, ambient, camPos, bg, fog, lightVp);
        if (_ground.Id != _lit.Id) SetSceneUniforms(_ground, dir, lightColor, ambient, camPos, bg, fog, lightVp);
        if (_instancing) SetSceneUniforms(_litMany, dir, lightColor, ambient, camPos, bg, fog, lightVp);

        // a pass over a part of the window draws only what can show in it (the boxes were worked out this frame)
        bool cull = area is not null && _boxesFrame == _collects;
        var passArea = area.GetValueOrDefault();
        // what is opaque is drawn without blending: a software renderer then need not read the pixels back
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (_instancing)
        {
            var (batch, counts) = cull ? PassBatches(passArea) : (_batch, _batchCount);
            for (int k = 0; k < MeshKinds; k++)
                if (counts[k] > 0) Raylib.DrawMeshInstanced(_meshes[k], _litManyMaterial, batch[k], counts[k]);
        }
        else
            for (int i = 0; i < _solid.Count; i++)
                if (!cull || Overlaps(_solidBoxes[i], passArea)) DrawItem(_solid[i], _litMaterial);
        // the ground after the solids, so that what they hide of it is never shaded
        var loose = _opaque;
        if (_cutReady)
        {
            SetSceneUniforms(_groundCut, dir, lightColor, ambient, camPos, bg, fog, lightVp);
            SetFloat(_groundCut, "gridStrength", GridStrength);
            Rlgl.DisableBackfaceCulling();
            if (_splitReady)
            {
                SetSceneUniforms(_groundOpen, dir, lightColor, ambient, camPos, bg, fog, lightVp);
                SetFloat(_groundOpen, "gridStrength", GridStrength);
                if (_groundMesh.ShadedCount > 0) Raylib.DrawMesh(_groundMesh.ShadedMesh, _groundCutMaterial, Matrix4x4.Identity);
                if (_groundMesh.OpenCount > 0) Raylib.DrawMesh(_groundMesh.OpenMesh, _groundOpenMaterial, Matrix4x4.Identity);
            }
            else Raylib.DrawMesh(_groundMesh.Mesh, _groundCutMaterial, Matrix4x4.Identity);
            Rlgl.EnableBackfaceCulling();
            loose = _looseGround;
        }
        float grid = -1f;
        for (int i = 0; i < loose.Count; i++)
        {
            var item = loose[i];
            // the loose ground's boxes are those of all the flat parts (the same list when the ground is not cut)
            if (cull && ReferenceEquals(loose, _opaque) && !Overlaps(_opaqueBoxes[i], passArea)) continue;
            float g = item.Ground ? GridStrength : 0f;
            if (g != grid) { SetFloat(_ground, "gridStrength", g); grid = g; }
            DrawItem(item, _groundMaterial);
        }
        Rlgl.EnableColorBlend();
        if (_transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++)
                if (!cull || Overlaps(_transparentBoxes[i], passArea)) DrawItem(_transparent[i], _litMaterial);
            Rlgl.EnableDepthMask();
        }

        try { DrawParticleEffects(world); }
        catch (Exception e) { Log.Exception(e); }
        Raylib.EndMode3D();
        if (_shadows)
        {
            Rlgl.ActiveTextureSlot(10);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        if (scaled) EndScaledTarget(world);
        DrawLabels(cam, cull ? area : null);
        if (area is not null)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndScissorMode();
        }
    }

    /// <summary>Rectangles of the cut ground drawn in the last frame (0 when the planes were drawn one by one).</summary>
    public int LastGroundPieces { get; private set; }

    /// <summary>The flat ground planes of the frame into the cut ground mesh; false when it cannot be used.</summary>
    private bool CutGround()
    {
        LastGroundPieces = 0;
        if (!Raylib.IsShaderValid(_groundCut) || _opaque.Count == 0) return false;
        _groundPlanes.Clear();
        _looseGround.Clear();
        foreach (var item in _opaque)
        {
            if (GroundMesh.Flat(item.Transform, item.Color, item.Ground) is { } plane) _groundPlanes.Add(plane);
            else _looseGround.Add(item);
        }
        if (_groundPlanes.Count == 0 || !_groundMesh.Update(_groundPlanes)) return false;
        LastGroundPieces = _groundMesh.PieceCount;
        return true;
    }

    private RenderTexture2D _sceneTarget;
    private bool _hasSceneTarget;

    /// <summary>
    /// Below a render scale of 1 the scene is drawn into a smaller texture (the window's size times the scale)
    /// that is then stretched over the window; the canvas and the labels stay at full resolution.
    /// </summary>
    private bool BeginScaledTarget(World world, EColor background)
    {
        float scale = world.Screen.RenderScale;
        if (scale >= 0.999f) return false;
        int w = Math.Max(1, (int)MathF.Round(Raylib.GetScreenWidth() * scale));
        int h = Math.Max(1, (int)MathF.Round(Raylib.GetScreenHeight() * scale));
        if (!_hasSceneTarget || _sceneTarget.Texture.Width != w || _sceneTarget.Texture.Height != h)
        {
            if (_hasSceneTarget) Raylib.UnloadRenderTexture(_sceneTarget);
            _sceneTarget = Raylib.LoadRenderTexture(w, h);
            _hasSceneTarget = _sceneTarget.Id != 0;
            if (!_hasSceneTarget) return false;
            Raylib.SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_sceneTarget);
        Raylib.ClearBackground(CanvasPainter.ToRaylib(background));
        return true;
    }

    private void EndScaledTarget(World world)
    {
        Raylib.EndTextureMode();
        var t = _sceneTarget.Texture;
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height),
            new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, RColor.White);
    }

    private void DrawItem(in Item item, Material material)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor(
            (byte)(item.Color.X * 255f), (byte)(item.Color.Y * 255f), (byte)(item.Color.Z * 255f), (byte)(item.Color.W * 255f));
        Raylib.DrawMesh(_meshes[(int)item.Mesh], material, item.Transform);
    }

    private Matrix4x4 ShadowPass(Engine.Camera cam, Vector3 dir)
    {
        var centre = new Vector2(cam.World.Screen.Width / 2f, cam.World.Screen.Height / 2f);
        var focus = cam.ScreenPointToGround(centre) ?? cam.Transform.Position with { Y = 0 };
        float reach = Vector3.Distance(cam.Transform.Position, focus);
        float size = Math.Clamp(reach * 1.5f, 12f, 90f);
        var up = MathF.Abs(dir.Y) > 0.98f ? Vector3.UnitZ : Vector3.UnitY;
        var lightCam = new Camera3D
        {
            Position = Mirror(focus - dir * 80f),
            Target = Mirror(focus),
            Up = Mirror(up),
            FovY = size,
            Projection = CameraProjection.Orthographic,
        };
        _shadowTexelWorld = size / ShadowMapSize;
        if (!_instancing)
        {
            // every part on its own: the map is drawn afresh each frame
            ShadowRedraws++;
            _heldLightVp = DrawShadowMap(_stillShadow, lightCam, null, clear: true);
            _shadowTexture = _stillShadow.Depth.Id;
            return _heldLightVp;
        }
        bool sameView = SameShadowView(lightCam);
        if (_stillHeld && sameView && _still.Holds(_heldStill, _cameToRest))
        {
            // only casters that have come to rest since: drawn over the kept map (the nearest depth wins, whatever
            // the order, so the map is the one drawn afresh)
            if (_cameToRest.Count > 0)
            {
                ShadowAdditions++;
                DrawShadowMap(_stillShadow, lightCam, _cameToRest, clear: false);
                _heldStill.CopyFrom(_still);
                for (int k = 0; k < MeshKinds; k++)
                    for (int i = 0; i < _cameToRest.Counts[k]; i++) _stillReach.Mark(Boxed((MeshKind)k, _cameToRest.Lists[k][i]));
                _frameHeld = false;
            }
        }
        else
        {
            ShadowRedraws++;
            _heldLightVp = DrawShadowMap(_stillShadow, lightCam, _still, clear: true);
            _heldLightCam = lightCam;
            _heldStill.CopyFrom(_still);
            Mark(_stillReach, null, _still);
            _stillHeld = true;
            _frameHeld = false;
        }
        _shadowTexture = _stillShadow.Depth.Id;
        if (_moving.Count == 0)
        {
            _frameHeld = false;
            _reach = _stillReach;
            return _heldLightVp;
        }
        if (_frameShadow.Id == 0)
        {
            // no second map: the moving casters go into the kept one, which is then drawn afresh next frame
            MovingShadowDraws++;
            DrawShadowMap(_stillShadow, lightCam, _moving, clear: false);
            _stillHeld = false;
            Mark(_frameReach, _stillReach, _moving);
            _reach = _frameReach;
            return _heldLightVp;
        }
        if (!_frameHeld || !_moving.SameAs(_heldMoving))
        {
            MovingShadowDraws++;
            // the frame's map differs from the kept one only where the last moving casters were drawn
            if (_frameHeld)
                foreach (var (x, y, w, h) in _movedTexels.Rects) CopyDepth(_stillShadow, _frameShadow, (x, y, x + w, y + h));
            else CopyDepth(_stillShadow, _frameShadow, (0, 0, ShadowMapSize, ShadowMapSize));
            DrawShadowMap(_frameShadow, lightCam, _moving, clear: false);
            Texels(_moving, _movedTexels);
            _heldMoving.CopyFrom(_moving);
            _frameHeld = true;
            Mark(_frameReach, _stillReach, _moving);
        }
        _shadowTexture = _frameShadow.Depth.Id;
        _reach = _frameReach;
        return _heldLightVp;
    }

    /// <summary>Where the casters' shadows can fall: those of <paramref name="under"/> (none when null) and <paramref name="casters"/>'.</summary>
    private void Mark(ShadowReach reach, ShadowReach? under, CasterList casters)
    {
        if (under is not null) reach.CopyFrom(under);
        else reach.Clear(_heldLightVp);
        for (int k = 0; k < MeshKinds; k++)
            for (int i = 0; i < casters.Counts[k]; i++) reach.Mark(Boxed((MeshKind)k, casters.Lists[k][i]));
    }

    /// <summary>Draws the casters (every solid caster when <paramref name="casters"/> is null) into a shadow map; the sun's view-projection.</summary>
    private Matrix4x4 DrawShadowMap(RenderTexture2D target, in Camera3D lightCam, CasterList? casters, bool clear)
    {
        Raylib.BeginTextureMode(target);
        if (clear) Raylib.ClearBackground(RColor.White);
        Rlgl.SetClipPlanes(1.0, 220.0);
        Raylib.BeginMode3D(lightCam);
        var view = Rlgl.GetMatrixModelview();
        var proj = Rlgl.GetMatrixProjection();
        if (casters is not null)
        {
            for (int k = 0; k < MeshKinds; k++)
                if (casters.Counts[k] > 0) Raylib.DrawMeshInstanced(_meshes[k], _depthManyMaterial, casters.Lists[k], casters.Counts[k]);
        }
        else
            foreach (var item in _solid)
                if (item.CastsShadow) Raylib.DrawMesh(_meshes[(int)item.Mesh], _depthMaterial, item.Transform);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        return Raymath.MatrixMultiply(view, proj);
    }

    internal const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlDepthBufferBit = 0x100, GlColorBufferBit = 0x4000;

    /// <summary>Copies a rectangle between the bound read and draw framebuffers (Raylib-cs does not pass the arguments on).</summary>
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    internal static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>Copies a rectangle of texels (first corner, then past the last) of one shadow map's depth into the other.</summary>
    private static void CopyDepth(RenderTexture2D from, RenderTexture2D to, (int X0, int Y0, int X1, int Y1) r)
    {
        if (r.X1 <= r.X0 || r.Y1 <= r.Y0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, from.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, to.Id);
        BlitFramebuffer(r.X0, r.Y0, r.X1, r.Y1, r.X0, r.Y0, r.X1, r.Y1, GlDepthBufferBit);
        Rlgl.DisableFramebuffer();
    }

    // the texels of the frame's shadow map the moving casters were last drawn over, in a few rectangles
    private readonly DirtyTiles _movedTexels = new();

    /// <summary>
    /// The texels the casters can cover in the kept sun's view, a texel wider on every side, as a few rectangles
    /// (the whole map when the view cannot be trusted).
    /// </summary>
    private void Texels(CasterList casters, DirtyTiles into)
    {
        into.Begin(ShadowMapSize, ShadowMapSize);
        into.CompareWithNothing();
        for (int k = 0; k < MeshKinds; k++)
            for (int i = 0; i < casters.Counts[k]; i++)
            {
                var f = ShadowReach.Footprint(_heldLightVp, Boxed((MeshKind)k, casters.Lists[k][i]));
                if (!float.IsFinite(f.U0) || !float.IsFinite(f.V0) || !float.IsFinite(f.U1) || !float.IsFinite(f.V1)) into.AddEverywhere(1);
                else into.Add(MathF.Floor(f.U0) - 1f, MathF.Floor(f.V0) - 1f, MathF.Ceiling(f.U1) + 1f, MathF.Ceiling(f.V1) + 1f, 1);
            }
        into.Finish();
    }

    private bool SameShadowView(in Camera3D lightCam) =>
        lightCam.Position == _heldLightCam.Position && lightCam.Target == _heldLightCam.Target
        && lightCam.Up == _heldLightCam.Up && lightCam.FovY == _heldLightCam.FovY;

    /// <summary>Placements of shadow casters, one list per mesh.</summary>
    private sealed class CasterList
    {
        public readonly Matrix4x4[][] Lists = new Matrix4x4[MeshKinds][];
        public readonly int[] Counts = new int[MeshKinds];

        public CasterList()
        {
            for (int k = 0; k < MeshKinds; k++) Lists[k] = new Matrix4x4[64];
        }

        public int Count
        {
            get
            {
                int n = 0;
                for (int k = 0; k < MeshKinds; k++) n += Counts[k];
                return n;
            }
        }

        public void Clear() => Array.Clear(Counts);

        public void Add(int k, in Matrix4x4 m) => Append(Lists, Counts, k, m);

        public bool SameAs(CasterList other)
        {
            for (int k = 0; k < MeshKinds; k++)
            {
                if (Counts[k] != other.Counts[k]) return false;
                var a = MemoryMarshal.AsBytes(Lists[k].AsSpan(0, Counts[k]));
                var b = MemoryMarshal.AsBytes(other.Lists[k].AsSpan(0, Counts[k]));
                if (!a.SequenceEqual(b)) return false;
            }
            return true;
        }

        private readonly Dictionary<Matrix4x4, int> _count = new();

        /// <summary>
        /// Whether this list holds every caster of <paramref name="held"/> (as often as it does); the ones it holds
        /// besides go into <paramref name="extra"/>.
        /// </summary>
        public bool Holds(CasterList held, CasterList extra)
        {
            extra.Clear();
            for (int k = 0; k < MeshKinds; k++)
            {
                if (Counts[k] < held.Counts[k]) return false;
                _count.Clear();
                for (int i = 0; i < held.Counts[k]; i++)
                    _count[held.Lists[k][i]] = _count.GetValueOrDefault(held.Lists[k][i]) + 1;
                for (int i = 0; i < Counts[k]; i++)
                {
                    var m = Lists[k][i];
                    if (_count.TryGetValue(m, out int n) && n > 0) _count[m] = n - 1;
                    else extra.Add(k, m);
                }
                if (extra.Counts[k] != Counts[k] - held.Counts[k]) return false;
            }
            return true;
        }

        public void CopyFrom(CasterList other)
        {
            for (int k = 0; k < MeshKinds; k++)
            {
                if (Lists[k].Length < other.Counts[k]) Lists[k] = new Matrix4x4[other.Lists[k].Length];
                other.Lists[k].AsSpan(0, other.Counts[k]).CopyTo(Lists[k]);
                Counts[k] = other.Counts[k];
            }
        }
    }

    private void Collect(World world, Vector3 camPos, Engine.Camera cam, float aspect)
    {
        _collects++;
        _solid.Clear();
        _opaque.Clear();
        _transparent.Clear();
        _labels.Clear();
        _lowest = float.PositiveInfinity;
        var view = Matrix4x4.Invert(cam.Transform.LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        float tanV = MathF.Tan(cam.FieldOfView * 0.5f * MathX.Deg2Rad), tanH = tanV * aspect;
        var renderers = world.ModelRenderers;
        for (int ri = 0; ri < renderers.Count; ri++)
        {
            var r = renderers[ri];
            if (!r.IsVisible || !cam.Sees(r.GameObject.Layer)) continue;
            var objectMatrix = r.Transform.LocalToWorldMatrix;
            float scale = MathF.Max(objectMatrix.M11 * objectMatrix.M11 + objectMatrix.M12 * objectMatrix.M12 + objectMatrix.M13 * objectMatrix.M13,
                          MathF.Max(objectMatrix.M21 * objectMatrix.M21 + objectMatrix.M22 * objectMatrix.M22 + objectMatrix.M23 * objectMatrix.M23,
                                    objectMatrix.M31 * objectMatrix.M31 + objectMatrix.M32 * objectMatrix.M32 + objectMatrix.M33 * objectMatrix.M33));
            scale = MathF.Sqrt(scale);
            // an object scaled to nothing shows nothing; its degenerate placement would darken what is around it
            if (scale < 1e-6f) continue;
            var parts = r.Parts;
            _owner = r;
            for (int pi = 0; pi < parts.Count; pi++)
            {
                var part = parts[pi];
                if (part is null) continue;
                // what the camera cannot see is not drawn: a part's bounding sphere against the view's pyramid
                // (with a margin, so shadows falling into the view from just outside it stay)
                if (!cam.Orthographic)
                {
                    var centre = Vector3.Transform(part.Position, objectMatrix);
                    var s = part.Size;
                    float radius = 0.5f * MathF.Sqrt(s.X * s.X + s.Y * s.Y + s.Z * s.Z) * scale + CullMargin;
                    var c = Vector3.Transform(centre, view);
                    if (c.Z < cam.NearClip - radius || c.Z > cam.FarClip + radius) continue;
                    float slackH = radius * MathF.Sqrt(1f + tanH * tanH), slackV = radius * MathF.Sqrt(1f + tanV * tanV);
                    if (MathF.Abs(c.X) > c.Z * tanH + slackH || MathF.Abs(c.Y) > c.Z * tanV + slackV) continue;
                }
                var color = part.Color * r.Tint;
                if (color.A > 0.003f) AddPart(part, objectMatrix, color, r.CastShadow, camPos);
                if (!string.IsNullOrEmpty(part.Label))
                {
                    var local = part.LocalMatrix * objectMatrix;
                    var top = Vector3.Transform(new Vector3(0, 0.5f, 0), local);
                    _labels.Add((top, part.Label!, part.LabelSize, part.LabelColor * new EColor(1, 1, 1, r.Tint.A), Vector3.Distance(top, camPos)));
                }
            }
        }
        _owner = null;
        FillBatches();
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        _labels.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        // the ground's layers top first: the depth test then spares the shading of the ones below
        _opaque.Sort(static (a, b) => b.Height.CompareTo(a.Height));
    }

    /// <summary>
    /// The solid parts, nearest first, into one placement list per mesh (the colour in each matrix's bottom row), and
    /// the shadow casters into those of models that kept still and those that moved within <see cref="StillFrames"/>.
    /// </summary>
    private void FillBatches()
    {
        Array.Clear(_batchCount);
        _still.Clear();
        _moving.Clear();
        if (!_instancing) return;
        int frame = ++_frameNumber;
        _solid.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        // a model's fingerprint: the sum of its casters' placements
        foreach (var item in _solid)
        {
            if (!item.CastsShadow || item.Owner is null) continue;
            var track = TrackOf(item.Owner, frame);
            if (track.SumFrame != frame) { track.SumFrame = frame; track.Sum = default; }
            track.Sum += item.Transform;
        }
        for (int i = 0; i < _solid.Count; i++)
        {
            var item = _solid[i];
            int k = (int)item.Mesh;
            var m = item.Transform;
            m.M41 = item.Color.X;
            m.M42 = item.Color.Y;
            m.M43 = item.Color.Z;
            m.M44 = 1f;
            Append(_batch, _batchCount, k, m);
            if (!item.CastsShadow) continue;
            bool moving = true;
            if (item.Owner is not null)
            {
                var track = _tracks[item.Owner];
                if (track.Sum != track.Print) { track.Print = track.Sum; track.MovedFrame = frame; }
                moving = frame - track.MovedFrame < StillFrames;
            }
            (moving ? _moving : _still).Add(k, m);
        }
        if (frame % 600 == 0) ForgetGone(frame);
    }

    /// <summary>The solid parts whose screen boxes meet <paramref name="area"/>, in the order of the frame's lists.</summary>
    private (Matrix4x4[][] Batch, int[] Counts) PassBatches((int X, int Y, int Width, int Height) area)
    {
        Array.Clear(_passCount);
        for (int i = 0; i < _solid.Count; i++)
        {
            if (!Overlaps(_solidBoxes[i], area)) continue;
            var item = _solid[i];
            var m = item.Transform;
            m.M41 = item.Color.X;
            m.M42 = item.Color.Y;
            m.M43 = item.Color.Z;
            m.M44 = 1f;
            Append(_passBatch, _passCount, (int)item.Mesh, m);
        }
        return (_passBatch, _passCount);
    }

    private Track TrackOf(ModelRenderer owner, int frame)
    {
        if (!_tracks.TryGetValue(owner, out var track))
        {
            // a model seen for the first time counts as moving until it has kept still
            track = new Track { MovedFrame = frame };
            _tracks[owner] = track;
        }
        track.SeenFrame = frame;
        return track;
    }

    /// <summary>Drops what is known of models not seen for a while (gone, or far out of view).</summary>
    private void ForgetGone(int frame)
    {
        _gone.Clear();
        foreach (var (owner, track) in _tracks)
            if (frame - track.SeenFrame > 600) _gone.Add(owner);
        foreach (var owner in _gone) _tracks.Remove(owner);
    }

    private static void Append(Matrix4x4[][] lists, int[] counts, int k, in Matrix4x4 m)
    {
        if (counts[k] == lists[k].Length) Array.Resize(ref lists[k], counts[k] * 2);
        lists[k][counts[k]++] = m;
    }

    private void AddPart(ModelPart part, Matrix4x4 objectMatrix, EColor color, bool castShadow, Vector3 camPos)
    {
        // an unturned part (most are) is only moved: the turn would be the identity
        var rotation = part.Rotation == Vector3.Zero
            ? Matrix4x4.CreateTranslation(part.Position) * objectMatrix
            : Matrix4x4.CreateFromQuaternion(MathX.Euler(part.Rotation)) * Matrix4x4.CreateTranslation(part.Position) * objectMatrix;
        var s = part.Size;
        bool shadow = castShadow && part.Shape != PrimitiveShape.Plane;
        switch (part.Shape)
        {
            case PrimitiveShape.Capsule:
            {
                float d = MathF.Min(s.X, s.Z);
                float body = MathF.Max(0, s.Y - d);
                Add(MeshKind.Cylinder, s_baseToCentre * Matrix4x4.CreateScale(s.X, body, s.Z) * rotation, color, shadow, false, camPos);
                var cap = Matrix4x4.CreateScale(s.X, d, s.Z);
                Add(MeshKind.Sphere, cap * Matrix4x4.CreateTranslation(0, body / 2f, 0) * rotation, color, shadow, false, camPos);
                Add(MeshKind.Sphere, cap * Matrix4x4.CreateTranslation(0, -body / 2f, 0) * rotation, color, shadow, false, camPos);
                break;
            }
            case PrimitiveShape.Cylinder:
                Add(MeshKind.Cylinder, s_baseToCentre * Matrix4x4.CreateScale(s) * rotation, color, shadow, false, camPos);
                break;
            case PrimitiveShape.Cone:
                Add(MeshKind.Cone, s_baseToCentre * Matrix4x4.CreateScale(s) * rotation, color, shadow, false, camPos);
                break;
            case PrimitiveShape.Sphere:
                Add(MeshKind.Sphere, Matrix4x4.CreateScale(s) * rotation, color, shadow, false, camPos);
                break;
            case PrimitiveShape.Plane:
                // Wide planes are ground: they get a faint tile grid.
                Add(MeshKind.Plane, Matrix4x4.CreateScale(s.X, 1, s.Z) * rotation, color, false, s.X >= 10f && s.Z >= 10f, camPos);
                break;
            default:
                Add(MeshKind.Box, Matrix4x4.CreateScale(s) * rotation, color, shadow, false, camPos);
                break;
        }
    }

    private void Add(MeshKind mesh, Matrix4x4 ours, EColor c, bool shadow, bool ground, Vector3 camPos)
    {
        var item = new Item
        {
            Mesh = mesh,
            Transform = ToRaylib(ours),
            Color = new Vector4(Math.Clamp(c.R, 0, 1), Math.Clamp(c.G, 0, 1), Math.Clamp(c.B, 0, 1), Math.Clamp(c.A, 0, 1)),
            Ground = ground,
            CastsShadow = shadow && c.A > 0.5f,
            Distance = Vector3.Distance(ours.Translation, camPos),
            Height = ours.Translation.Y,
            Owner = _owner,
        };
        // the lowest corner of the part's box (the unit cube that holds its mesh: around the origin, half a unit up
        // for the cylinder and the cone, which stand on it)
        float centreY = mesh is MeshKind.Cylinder or MeshKind.Cone ? ours.M42 + 0.5f * ours.M22 : ours.M42;
        _lowest = MathF.Min(_lowest, centreY - 0.5f * (MathF.Abs(ours.M12) + MathF.Abs(ours.M22) + MathF.Abs(ours.M32)));
        // planes lying flat and facing up are ground (drawn with the ground's program); every other part is solid
        bool flat = mesh == MeshKind.Plane && ours.M22 > 0f && MathF.Abs(ours.M21) + MathF.Abs(ours.M23) < 1e-3f * ours.M22;
        (c.A < 0.999f ? _transparent : flat ? _opaque : _solid).Add(item);
    }

    /// <summary>The labels (only those whose boxes, worked out with the fingerprints, meet <paramref name="area"/> when it is given).</summary>
    private void DrawLabels(Engine.Camera cam, (int X, int Y, int Width, int Height)? area = null)
    {
        for (int i = 0; i < _labels.Count; i++)
        {
            if (area is { } shown && i < _labelBoxes.Length && !Overlaps(_labelBoxes[i], shown)) continue;
            Vector2 pos;
            float px, o;
            // laid out with the fingerprints this frame, or now
            if (_boxesFrame == _collects && i < _labelLayouts.Length)
            {
                if (!_labelLayouts[i].Shown) continue;
                (_, pos, px, o) = _labelLayouts[i];
            }
            else if (!LabelLayout(cam, i, out pos, out px, out _, out o)) continue;
            var (_, text, _, color, _) = _labels[i];
            var font = _fonts.Bold;
            var shade = new RColor((byte)0, (byte)0, (byte)0, (byte)(110 * Math.Clamp(color.A, 0, 1)));
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                Raylib.DrawTextEx(font, text, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, px, 0, shade);
            }
            Raylib.DrawTextEx(font, text, pos, px, 0, CanvasPainter.ToRaylib(color));
        }
    }

    /// <summary>Where label <paramref name="i"/> is drawn: its corner, pixel size, measured size and outline offset (false when it is not drawn).</summary>
    private bool LabelLayout(Engine.Camera cam, int i, out Vector2 pos, out float px, out Vector2 measure, out float outline)
    {
        var (point, text, size, _, _) = _labels[i];
        pos = measure = default;
        px = outline = 0f;
        var screen = cam.World.Screen;
        float tan = MathF.Tan(cam.FieldOfView * 0.5f * MathX.Deg2Rad);
        var p = cam.WorldToScreenPoint(point);
        if (p.Z <= cam.NearClip) return false;
        px = cam.Orthographic ? size / (2f * cam.OrthographicSize) * screen.Height : size / (2f * p.Z * tan) * screen.Height;
        if (px < 5f) return false;
        _fonts.Require(text);
        measure = Raylib.MeasureTextEx(_fonts.Bold, text, px, 0);
        pos = new Vector2(MathF.Round(p.X - measure.X / 2f), MathF.Round(p.Y - measure.Y / 2f));
        outline = MathF.Max(1f, px / 14f);
        return true;
    }

    // ---------------------------------------------------------------- what changed since the last frame

    private Matrix4x4 _viewProj;
    // each part's screen box, worked out with the fingerprints: a pass over a part of the window draws only the parts
    // whose boxes meet it
    private Vector4[] _solidBoxes = new Vector4[256], _opaqueBoxes = new Vector4[64], _transparentBoxes = new Vector4[64], _labelBoxes = new Vector4[16];
    private int _boxesFrame = -1, _collects;
    // the labels as laid out with the fingerprints, for the passes of the same frame
    private (bool Shown, Vector2 Pos, float Px, float Outline)[] _labelLayouts = new (bool, Vector2, float, float)[16];
    private readonly Matrix4x4[][] _passBatch = new Matrix4x4[MeshKinds][];
    private readonly int[] _passCount = new int[MeshKinds];
    private int _screenW, _screenH;
    private float _shadowTexelWorld;

    /// <summary>Pixels around a thing's projected box that its picture may still touch (the rasteriser's rounding).</summary>
    public const float BoxMargin = 2f;

    /// <summary>Shadow-map texels around a caster within which a lookup can still see it (the 2 × 2 lookup and rounding).</summary>
    public const float ShadowMarginTexels = 3f;

    /// <summary>
    /// Adds the fingerprints of the frame worked out by <see cref="Prepare"/> to <paramref name="tiles"/>: what the
    /// whole picture depends on (camera, sun, sky, fog, the sun's view), then every part where its box shows, every
    /// shadow caster over the space its shadow can fall on, every particle and every label.
    /// </summary>
    public void AddTo(DirtyTiles tiles, World world)
    {
        var cam = _frameCam;
        ulong h = 0x5CE7E;
        if (cam is null)
        {
            tiles.AddEverywhere(h);
            return;
        }
        h = DirtyTiles.Mix(h, _camera.Position);
        h = DirtyTiles.Mix(h, _camera.Target);
        h = DirtyTiles.Mix(h, _camera.Up);
        h = DirtyTiles.Mix(h, _camera.FovY);
        h = DirtyTiles.Mix(h, (ulong)_camera.Projection);
        h = DirtyTiles.Mix(h, cam.NearClip);
        h = DirtyTiles.Mix(h, cam.FarClip);
        h = DirtyTiles.Mix(h, ((ulong)(uint)tiles.Width << 32) | (uint)tiles.Height);
        h = DirtyTiles.Mix(h, _dir);
        h = DirtyTiles.Mix(h, new Vector4(_lightColor.R, _lightColor.G, _lightColor.B, _lightColor.A));
        h = DirtyTiles.Mix(h, _ambient);
        h = DirtyTiles.Mix(h, new Vector4(_bg.R, _bg.G, _bg.B, _bg.A));
        h = DirtyTiles.Mix(h, new Vector3(_fogRange, _fogOn ? 1f : 0f));
        h = DirtyTiles.Mix(h, _lightVp);
        h = DirtyTiles.Mix(h, (_shadows ? 1UL : 0UL) | (_instancing ? 2UL : 0UL));
        var rows = ShownRows ?? (0, tiles.Height);
        h = DirtyTiles.Mix(h, ((ulong)(uint)rows.First << 32) | (uint)rows.End);
        tiles.AddEverywhere(h);

        _screenW = tiles.Width;
        _screenH = tiles.Height;
        float aspect = (float)_screenW / _screenH;
        var view = Matrix4x4.CreateLookAt(_camera.Position, _camera.Target, _camera.Up);
        var proj = _camera.Projection == CameraProjection.Orthographic
            ? Matrix4x4.CreateOrthographic(_camera.FovY * aspect, _camera.FovY, cam.NearClip, cam.FarClip)
            : Matrix4x4.CreatePerspectiveFieldOfView(_camera.FovY * MathX.Deg2Rad, aspect, cam.NearClip, cam.FarClip);
        _viewProj = view * proj;

        AddItems(tiles, _solid, 1, ref _solidBoxes);
        AddItems(tiles, _opaque, 2, ref _opaqueBoxes);
        AddItems(tiles, _transparent, 3, ref _transparentBoxes);
        _boxesFrame = _collects;
        if (_shadows) AddShadows(tiles);
        if (_splitReady)
        {
            // where the ground is split anew its pieces meet elsewhere, and their edges may round to other pixels
            AddPieces(tiles, _groundMesh.OpenPieces, 11);
            AddPieces(tiles, _groundMesh.ShadedPieces, 12);
        }
        AddParticles(tiles, world);
        if (_labelBoxes.Length < _labels.Count) _labelBoxes = new Vector4[Math.Max(_labels.Count, _labelBoxes.Length * 2)];
        if (_labelLayouts.Length < _labels.Count) _labelLayouts = new (bool, Vector2, float, float)[_labelBoxes.Length];
        for (int i = 0; i < _labels.Count; i++)
        {
            _labelBoxes[i] = Nowhere;
            _labelLayouts[i] = default;
            if (!LabelLayout(cam, i, out var pos, out float px, out var measure, out float o)) continue;
            _labelLayouts[i] = (true, pos, px, o);
            var (_, text, _, color, _) = _labels[i];
            ulong f = DirtyTiles.Mix(DirtyTiles.Mix(0x1AB, (ulong)(uint)text.GetHashCode()), new Vector4(pos, px, o));
            f = DirtyTiles.Mix(f, new Vector4(color.R, color.G, color.B, color.A));
            float m = o + BoxMargin + px * 0.25f;
            _labelBoxes[i] = new Vector4(pos.X - m, pos.Y - m, pos.X + measure.X + m, pos.Y + measure.Y + m);
            tiles.Add(pos.X - m, pos.Y - m, pos.X + measure.X + m, pos.Y + measure.Y + m, f);
        }
    }

    private void AddItems(DirtyTiles tiles, List<Item> items, ulong list, ref Vector4[] boxes)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        if (boxes.Length < items.Count) boxes = new Vector4[Math.Max(items.Count, boxes.Length * 2)];
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            ulong f = DirtyTiles.Mix(DirtyTiles.Mix(list, ((ulong)item.Mesh << 1) | (item.Ground ? 1UL : 0UL)), item.Transform);
            f = DirtyTiles.Mix(f, item.Color);
            BoxCorners(item.Mesh, item.Transform, corners);
            boxes[i] = AddBox(tiles, corners, f);
        }
    }

    /// <summary>
    /// A placement of a mesh as one of the unit cube around the origin that holds the mesh: the box, sphere and
    /// plane fill that cube at most; the cylinder and the cone stand on the origin, one unit high (their placements
    /// carry the shift to their centre), so theirs is lifted by half a unit.
    /// </summary>
    private static Matrix4x4 Boxed(MeshKind kind, in Matrix4x4 placement) =>
        kind is MeshKind.Cylinder or MeshKind.Cone ? StandingBox(placement) : placement;

    /// <summary>
    /// The placement (Raylib's, column vectors) of the unit cube around the origin that holds a cylinder or cone placed
    /// by <paramref name="placement"/>: those meshes stand on the origin, one unit high.
    /// </summary>
    public static Matrix4x4 StandingBox(in Matrix4x4 placement)
    {
        var m = placement;
        m.M14 += 0.5f * m.M12;
        m.M24 += 0.5f * m.M22;
        m.M34 += 0.5f * m.M32;
        return m;
    }

    /// <summary>The corners of the unit cube that holds a mesh (see <see cref="Boxed"/>) placed by a Raylib placement.</summary>
    private static void BoxCorners(MeshKind kind, in Matrix4x4 placement, Span<Vector3> corners)
    {
        var t = Boxed(kind, placement);
        int n = 0;
        for (int i = 0; i < 2; i++)
            for (int j = 0; j < 2; j++)
                for (int k = 0; k < 2; k++)
                {
                    float x = i - 0.5f, y = j - 0.5f, z = k - 0.5f;
                    corners[n++] = new Vector3(t.M11 * x + t.M12 * y + t.M13 * z + t.M14,
                                               t.M21 * x + t.M22 * y + t.M23 * z + t.M24,
                                               t.M31 * x + t.M32 * y + t.M33 * z + t.M34);
                }
    }

    /// <summary>
    /// Adds a fingerprint over the screen box of points in the drawing space (see <see cref="ScreenBox"/>); the box.
    /// </summary>
    private Vector4 AddBox(DirtyTiles tiles, ReadOnlySpan<Vector3> points, ulong fingerprint)
    {
        var box = ScreenBox(points);
        if (box.X <= box.Z) tiles.Add(box.X, box.Y, box.Z, box.W, fingerprint);
        return box;
    }

    private static readonly Vector4 Nowhere = new(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);
    private static readonly Vector4 Everywhere = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

    /// <summary>
    /// The screen box (pixels, Y down: left, top, right, bottom, <see cref="BoxMargin"/> wider) of points in the
    /// drawing space: nowhere when they all lie behind the camera, everywhere when only some do (it would be unbounded).
    /// </summary>
    private Vector4 ScreenBox(ReadOnlySpan<Vector3> points)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        int behind = 0;
        foreach (var p in points)
        {
            var c = Vector4.Transform(new Vector4(p, 1f), _viewProj);
            if (!(c.W > 1e-4f)) { behind++; continue; }
            float sx = (c.X / c.W * 0.5f + 0.5f) * _screenW, sy = (0.5f - c.Y / c.W * 0.5f) * _screenH;
            x0 = MathF.Min(x0, sx); x1 = MathF.Max(x1, sx);
            y0 = MathF.Min(y0, sy); y1 = MathF.Max(y1, sy);
        }
        if (behind == points.Length) return Nowhere;
        if (behind > 0 || !float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1)) return Everywhere;
        return new Vector4(x0 - BoxMargin, y0 - BoxMargin, x1 + BoxMargin, y1 + BoxMargin);
    }

    private static bool Overlaps(in Vector4 box, (int X, int Y, int Width, int Height) area) =>
        box.X < area.X + area.Width && box.Z > area.X && box.Y < area.Y + area.Height && box.W > area.Y;

    /// <summary>
    /// Every shadow caster over the space its shadow can fall on: its box, a few shadow-map texels wider, swept along
    /// the sun down to the lowest thing drawn (nothing below it can catch the shadow).
    /// </summary>
    private void AddShadows(DirtyTiles tiles)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        Span<Vector3> volume = stackalloc Vector3[16];
        var toGround = Mirror(_dir);
        float margin = ShadowMarginTexels * _shadowTexelWorld;
        float floor = _lowest - margin;
        bool steep = toGround.Y < -0.05f && float.IsFinite(floor);
        for (int i = 0; i < _solid.Count; i++)
        {
            var item = _solid[i];
            if (!item.CastsShadow) continue;
            ulong f = DirtyTiles.Mix(DirtyTiles.Mix(7UL, (ulong)item.Mesh), item.Transform);
            if (!steep)
            {
                tiles.Add(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity, f);
                continue;
            }
            BoxCorners(item.Mesh, item.Transform, corners);
            var lo = corners[0];
            var hi = corners[0];
            for (int c = 1; c < 8; c++) { lo = Vector3.Min(lo, corners[c]); hi = Vector3.Max(hi, corners[c]); }
            lo -= new Vector3(margin);
            hi += new Vector3(margin);
            for (int c = 0; c < 8; c++)
            {
                var p = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
                volume[c] = p;
                float down = MathF.Max(0f, p.Y - floor) / -toGround.Y;
                volume[8 + c] = p + toGround * down;
            }
            AddBox(tiles, volume, f);
        }
    }

    private void AddPieces(DirtyTiles tiles, IReadOnlyList<GroundMesh.Piece> pieces, ulong list)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            corners[0] = new Vector3(p.MinX, p.Y, p.MinZ);
            corners[1] = new Vector3(p.MaxX, p.Y, p.MinZ);
            corners[2] = new Vector3(p.MinX, p.Y, p.MaxZ);
            corners[3] = new Vector3(p.MaxX, p.Y, p.MaxZ);
            AddBox(tiles, corners, DirtyTiles.Mix(DirtyTiles.Mix(list, new Vector4(p.MinX, p.MinZ, p.MaxX, p.MaxZ)), p.Y));
        }
    }

    private void AddParticles(DirtyTiles tiles, World world)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        var effects = world.ParticleEffects;
        for (int i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            if (!effect.Enabled) continue;
            foreach (ref readonly var p in effect.Particles)
            {
                if (!(p.Size > 0) || !(p.Color.A > 0)) continue;
                var centre = Mirror(p.Position);
                float r = p.Size * 0.75f;
                for (int c = 0; c < 8; c++)
                    corners[c] = centre + new Vector3((c & 1) == 0 ? -r : r, (c & 2) == 0 ? -r : r, (c & 4) == 0 ? -r : r);
                ulong f = DirtyTiles.Mix(DirtyTiles.Mix(0xB1B, centre), new Vector4(p.Size, p.Color.R, p.Color.G, p.Color.B));
                AddBox(tiles, corners, DirtyTiles.Mix(f, p.Color.A));
            }
        }
    }

    /// <summary>
    /// Draws the live particles of every playing particle effect of the scene: soft round dots facing the
    /// camera, at their world positions with their size and colour.
    /// </summary>
    public void DrawParticleEffects(World world)
    {
        var effects = world.ParticleEffects;
        if (effects.Count == 0) return;
        Rlgl.DisableDepthMask();
        for (int i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            if (!effect.Enabled) continue;
            foreach (ref readonly var p in effect.Particles)
                if (p.Size > 0 && p.Color.A > 0)
                    Raylib.DrawBillboard(_camera, _softDot, Mirror(p.Position), p.Size, CanvasPainter.ToRaylib(p.Color));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The sun, sky, fog and shadow map of the frame, for one of the lit programs.</summary>
    private void SetSceneUniforms(Shader shader, Vector3 dir, EColor lightColor, float ambient, Vector3 camPos, EColor bg, Vector2 fog, Matrix4x4 lightVp)
    {
        SetVec3(shader, "toLight", Mirror(-dir));
        SetVec3(shader, "lightColor", new Vector3(lightColor.R, lightColor.G, lightColor.B));
        SetFloat(shader, "ambient", ambient);
        SetVec3(shader, "skyColor", new Vector3(0.92f, 0.96f, 1.05f));
        SetVec3(shader, "bounceColor", new Vector3(0.72f, 0.66f, 0.58f));
        SetVec3(shader, "viewPos", Mirror(camPos));
        SetVec3(shader, "fogColor", new Vector3(bg.R, bg.G, bg.B));
        SetFloat(shader, "gridStrength", 0f);
        Raylib.SetShaderValue(shader, Location(shader, "fogRange"), fog, ShaderUniformDataType.Vec2);
        int on = _shadows ? 1 : 0;
        Raylib.SetShaderValue(shader, Location(shader, "shadowsOn"), on, ShaderUniformDataType.Int);
        Raylib.SetShaderValueMatrix(shader, Location(shader, "lightVP"), lightVp);
        if (!_shadows) return;
        SetFloat(shader, "shadowTexel", 1f / ShadowMapSize);
        int slot = 10;
        Rlgl.EnableShader(shader.Id);
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(_shadowTexture);
        Rlgl.SetUniform(Location(shader, "shadowMap"), &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
    }

    private int Location(Shader shader, string name)
    {
        if (!_locations.TryGetValue((shader.Id, name), out int loc))
        {
            loc = Raylib.GetShaderLocation(shader, name);
            _locations[(shader.Id, name)] = loc;
        }
        return loc;
    }

    private void SetVec3(Shader shader, string name, Vector3 v) => Raylib.SetShaderValue(shader, Location(shader, name), v, ShaderUniformDataType.Vec3);
    private void SetFloat(Shader shader, string name, float v) => Raylib.SetShaderValue(shader, Location(shader, name), v, ShaderUniformDataType.Float);

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        if (_shadows)
        {
            Rlgl.UnloadTexture(_stillShadow.Depth.Id);
            Rlgl.UnloadFramebuffer(_stillShadow.Id);
            if (_frameShadow.Id != 0)
            {
                Rlgl.UnloadTexture(_frameShadow.Depth.Id);
                Rlgl.UnloadFramebuffer(_frameShadow.Id);
            }
        }
        if (_hasSceneTarget) Raylib.UnloadRenderTexture(_sceneTarget);
        Pictures.Dispose();
        Raylib.UnloadTexture(_softDot);
        var programs = new HashSet<uint>();
        foreach (var p in new[] { _fogged, _clear })
            foreach (var shader in new[] { p.Lit, p.Ground, p.LitMany, p.GroundCut, p.GroundOpen })
                if (Raylib.IsShaderValid(shader) && programs.Add(shader.Id)) Raylib.UnloadShader(shader);
        _groundMesh.Dispose();
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_depthMany);
    }
}

