using System.Numerics;
using PetRoom.Engine;
using Raylib_cs;
using EngineMaterial = PetRoom.Engine.Material;
using EngineMesh = PetRoom.Engine.Mesh;
using EngineShader = PetRoom.Engine.Shader;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace PetRoom.Desktop;

/// <summary>
/// Draws a world from its main camera with our own programs: opaque meshes first, then blended ones and
/// sprites sorted back to front. Each material slot of a renderer draws the mesh once (a second material
/// is a second pass, the way outlines are added). Allocation-free per frame. Main thread, GL context.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int BlendedQueueStart = 2500;
    private const float OpaqueAlpha = 0.999f;
    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly Vector4 FullUv = new(0f, 0f, 1f, 1f);

    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly GpuProgram _lit;
    private readonly GpuProgram _unlit;
    private readonly GpuProgram _outline;
    private readonly GpuProgram _glow;
    private readonly SceneLights _lights = new();
    private readonly EdgeSmoothing _edges = new(GlRenderers.IsSoftware(GlState.RendererName()));
    private readonly ShadowMap _shadows = new();
    private readonly GpuProgram _depthOnly;
    private bool _shadowsThisFrame;

    /// <summary>Meshes drawn in the last frame, shadow pass included.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles drawn in the last frame, shadow pass included.</summary>
    public int Triangles { get; private set; }
    private readonly EngineMaterial _defaultMesh = new(EngineShader.Lit) { Name = "Default" };
    private readonly EngineMaterial _defaultSprite;
    private readonly RlMesh _quad;
    private RlMaterial _material;
    private DrawItem[] _blended = new DrawItem[64];
    private int _blendedCount;

    public SceneRenderer()
    {
        _lit = GpuProgram.Load(EngineShader.LitName, ShaderSources.LitVertex, ShaderSources.LitFragment);
        _unlit = GpuProgram.Load(EngineShader.UnlitName, ShaderSources.MeshVertex, ShaderSources.UnlitFragment);
        _outline = GpuProgram.Load(EngineShader.OutlineName, ShaderSources.OutlineVertex, ShaderSources.OutlineFragment);
        _glow = GpuProgram.Load(EngineShader.SpriteAdditiveGlowName, ShaderSources.MeshVertex, ShaderSources.GlowFragment);
        _depthOnly = GpuProgram.Load("Depth", ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _defaultSprite = new EngineMaterial(EngineShader.Find(EngineShader.UnlitName) ?? EngineShader.Lit) { Name = "Sprite Default" };
        _material = Raylib.LoadMaterialDefault();
        _quad = SpriteQuad.Upload();
    }

    /// <summary>Clears to the camera's background and draws the scene. Call between BeginDrawing and EndDrawing.</summary>
    public void Render(World world)
    {
        DrawCalls = 0;
        Triangles = 0;
        var camera = Camera.MainOf(world);
        if (camera is null)
        {
            Raylib.ClearBackground(RlColor.Black);
            EndFrame();
            return;
        }
        Raylib.ClearBackground(ToRl(camera.BackgroundColor));
        GlState.ClearStencil();
        var lights = Light.InWorld(world);
        _lights.Gather(lights);
        DrawShadowMap(world, camera, lights);
        RaylibSpace.BeginCamera(camera);
        _lights.Apply(_lit);
        _lit.Set(_lit.ViewPosition, RaylibSpace.Point(camera.Transform.Position));

        _blendedCount = 0;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var renderers = Renderer.InWorld(world);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || (camera.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            if (r is SpriteRenderer sprite)
            {
                if (sprite.Sprite is null) continue;
                var m = sprite.SharedMaterials.Length > 0 ? sprite.SharedMaterials[0] : _defaultSprite;
                QueueBlended(r, m, null, Vector3.Dot(r.Transform.Position - eye, forward));
                continue;
            }
            if (r.GetComponent<MeshFilter>()?.SharedMesh is not { } shared) continue;
            var mesh = RoundDetail.For(shared, r, camera, eye, forward);
            if (r.ShadowCastingMode == ShadowCastingMode.ShadowsOnly) continue;
            var materials = r.SharedMaterials;
            // An outline slot alone (added to a renderer that had none) must not make the piece itself vanish.
            if (materials.Length == 0 || IsAddedOutlineSlot(materials[0])) DrawMesh(mesh, _defaultMesh, r);
            if (materials.Length == 0) continue;
            for (var k = 0; k < materials.Length; k++)
            {
                var m = materials[k];
                if (m is null) continue;
                if (IsHighlight(m.Shader.Name))
                {
                    // Outlines and their masks go after every opaque draw, so an outline that ignores depth lands over the wall.
                    if (HighlightShows(m)) QueueBlended(r, m, mesh, Vector3.Dot(r.Bounds.Center - eye, forward));
                    continue;
                }
                if (m.RenderQueue >= BlendedQueueStart || m.Color.a < OpaqueAlpha) QueueBlended(r, m, mesh, Vector3.Dot(r.Bounds.Center - eye, forward));
                else DrawMesh(mesh, m, r);
            }
        }
        DrawBlended();
        Raylib.EndMode3D();
        _edges.Apply();
        EndFrame();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _edges.Dispose();
        _shadows.Dispose();
        _depthOnly.Dispose();
        Raylib.UnloadMesh(_quad);
        Raylib.MemFree(_material.Maps);
        _lit.Dispose();
        _unlit.Dispose();
        _outline.Dispose();
        _glow.Dispose();
    }

    /// <summary>
    /// Draws the depth of the shadow casters from the main directional light, when it casts shadows, over the box of
    /// everything drawn; hands the map to the lit program. Blended, highlight and sprite draws cast no shadow.
    /// </summary>
    private void DrawShadowMap(World world, Camera camera, IReadOnlyList<Light> lights)
    {
        _shadowsThisFrame = false;
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        if (!_shadows.Available) return;
        Light? sun = null;
        for (var i = 0; i < lights.Count && sun is null; i++)
            if (lights[i].Type == LightType.Directional && lights[i].IsActiveAndEnabled) sun = lights[i];
        if (sun is null || sun.Shadows == LightShadows.None || sun.Intensity <= 0f) return;

        var renderers = Renderer.InWorld(world);
        var any = false;
        var box = default(Bounds);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Drawn(r, camera)) continue;
            var b = r.Bounds;
            if (any) box.Encapsulate(b);
            else box = b;
            any = true;
        }
        if (!any) return;
        var scene = new Bounds(RaylibSpace.Point(box.Center), box.Size);
        _shadows.Begin(RaylibSpace.Point(sun.Direction), scene);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.ShadowCastingMode == ShadowCastingMode.Off || !Drawn(r, camera) || !CastsShadow(r)) continue;
            var mesh = RoundDetail.For(r.GetComponent<MeshFilter>()!.SharedMesh!, r, camera, camera.Transform.Position, camera.Transform.Forward);
            if (!_meshes.TryGet(mesh, out var gpu)) continue;
            if (r.ShadowCastingMode == ShadowCastingMode.TwoSided) Rlgl.DisableBackfaceCulling();
            Draw(gpu, _depthOnly, _textures.White, RlColor.White, RaylibSpace.Model(r.Transform.LocalToWorldMatrix), FullUv, 0f);
            Rlgl.EnableBackfaceCulling();
        }
        _shadows.End();

        _shadowsThisFrame = true;
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = _shadows.Texture;
        _lit.Set(_lit.ShadowMatrix, _shadows.WorldToMap);
        // Soft lights blur over more of the map than hard ones.
        var spread = sun.Shadows == LightShadows.Soft ? 1f : 0.5f;
        _lit.Set(_lit.TexelSize, new Vector2(spread / ShadowMap.Size));
        _lit.Set(_lit.ShadowBias, new Vector2(_shadows.TexelMetres * 3f, 0.002f));
    }

    private static bool Drawn(Renderer r, Camera camera)
        => r is not SpriteRenderer && r.IsActiveAndEnabled && (camera.CullingMask & (1 << r.GameObject.Layer)) != 0
            && r.GetComponent<MeshFilter>()?.SharedMesh is not null;

    /// <summary>An opaque piece: its first material draws solid (outlines, masks and see-through pieces cast nothing).</summary>
    private static bool CastsShadow(Renderer r)
    {
        var materials = r.SharedMaterials;
        if (materials.Length == 0) return true;
        var m = materials[0];
        if (m is null) return false;
        if (IsAddedOutlineSlot(m)) return true;
        return !IsHighlight(m.Shader.Name) && m.RenderQueue < BlendedQueueStart && m.Color.a >= OpaqueAlpha;
    }

    private void QueueBlended(Renderer renderer, EngineMaterial material, EngineMesh? mesh, float depth)
    {
        if (_blendedCount == _blended.Length) Array.Resize(ref _blended, _blended.Length * 2);
        _blended[_blendedCount++] = new DrawItem
        {
            Renderer = renderer,
            Material = material,
            Mesh = mesh,
            Queue = renderer is SpriteRenderer ? Math.Max(material.RenderQueue, EngineShader.TransparentQueue) : material.RenderQueue,
            SortingOrder = renderer.SortingOrder,
            Depth = depth,
        };
    }

    private void DrawBlended()
    {
        if (_blendedCount == 0) return;
        _blended.AsSpan(0, _blendedCount).Sort(DrawOrder.Comparison);
        Rlgl.DisableDepthMask();
        for (var i = 0; i < _blendedCount; i++)
        {
            ref var item = ref _blended[i];
            if (item.Renderer is SpriteRenderer sprite) DrawSprite(sprite, item.Material);
            else if (item.Mesh is { } mesh) DrawMesh(mesh, item.Material, item.Renderer);
            item = default; // no references kept past the frame
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawMesh(EngineMesh mesh, EngineMaterial material, Renderer renderer)
    {
        if (!_meshes.TryGet(mesh, out var gpu)) return;
        var model = RaylibSpace.Model(renderer.Transform.LocalToWorldMatrix);
        var shaderName = material.Shader.Name;
        if (shaderName == EngineShader.WallOutlineMaskName)
        {
            GlState.BeginStencilMark(material.GetInt("_StencilRef"));
            Draw(gpu, _unlit, _textures.White, RlColor.White, model, FullUv, 0f);
            GlState.EndStencil();
            return;
        }
        if (shaderName == EngineShader.HighlightOutlineName)
        {
            DrawHighlight(gpu, mesh, material, renderer, model);
            return;
        }
        var program = ProgramFor(shaderName);
        if (program == _lit) _lit.Set(_lit.ShadowOn, _shadowsThisFrame && renderer.ReceiveShadows ? 1f : 0f);
        Draw(gpu, program, _textures.Get(material.MainTexture), ToRl(material.Color), model, FullUv, material.GetFloat("_Glossiness"));
        if (shaderName != EngineShader.OutlineName) return;
        // The hull behind the object, grown along the normals: only its inside shows, as a rim.
        _outline.Set(_outline.OutlineWidth, material.GetFloat("_OutlineWidth"));
        _outline.Set(_outline.ScreenSpace, 0f);
        Rlgl.SetCullFace(CullFront);
        Draw(gpu, _outline, _textures.White, ToRl(material.GetColor("_OutlineColor")), model, FullUv, 0f);
        Rlgl.SetCullFace(CullBack);
    }

    /// <summary>
    /// One outline pass under the material's depth compare. A screen-space outline shows only where the stencil
    /// allows (not over its own picture, which the mask marked); an ordinary hull that ignores depth is followed by
    /// the piece's own materials again, so the rim shows over the wall while the piece stays on top of it.
    /// </summary>
    private void DrawHighlight(RlMesh gpu, EngineMesh mesh, EngineMaterial material, Renderer renderer, Matrix4x4 model)
    {
        var screenSpace = material.GetFloat("_ScreenSpaceOutline") > 0.5f;
        var depthFunc = GlState.CompareToGl(material.GetFloat("_OutlineZTest"));
        var viewport = new Vector2(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
        // Both kinds grow on screen away from the mesh's centre: a hull pushed along face normals cracks open at the
        // hard edges of boxes. An ordinary outline's width is read in view-height units, so it keeps its look at any distance.
        var c = screenSpace ? material.GetVector("_OutlineCenterOS") : new Vector4(mesh.Bounds.Center, 0f);
        var pixels = screenSpace ? material.GetFloat("_OutlinePixels") : material.GetFloat("_OutlineWidth") * viewport.Y * 0.5f;
        _outline.Set(_outline.ScreenSpace, 1f);
        _outline.Set(_outline.OutlinePixels, pixels);
        _outline.Set(_outline.OutlineCenter, RaylibSpace.Point(new Vector3(c.X, c.Y, c.Z)));
        _outline.Set(_outline.ViewportSize, viewport);

        var stencil = screenSpace && GlState.Available && material.GetInt("_StencilComp") != EngineShader.CompareAlways;
        if (stencil) GlState.BeginStencilTest(GlState.CompareToGl(material.GetFloat("_StencilComp")), material.GetInt("_StencilRef"));
        // Without GL's compare we can still switch the depth test off, which is what "always" means.
        if (GlState.Available) GlState.DepthFunc(depthFunc);
        else if (depthFunc == GlState.Always) Rlgl.DisableDepthTest();
        if (screenSpace && material.GetInt("_CullMode") == 0) Rlgl.DisableBackfaceCulling();
        else Rlgl.SetCullFace(CullFront);

        Draw(gpu, _outline, _textures.White, ToRl(material.GetColor("_OutlineColor")), model, FullUv, 0f);

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        GlState.DepthFunc(GlState.LessEqual);
        Rlgl.EnableDepthTest();
        if (stencil) GlState.EndStencil();
        if (screenSpace || depthFunc != GlState.Always) return;
        var own = renderer.SharedMaterials;
        if (own.Length == 0 || IsAddedOutlineSlot(own[0])) DrawMesh(mesh, _defaultMesh, renderer);
        for (var i = 0; i < own.Length; i++)
            if (own[i] is { } m && !IsHighlight(m.Shader.Name)) DrawMesh(mesh, m, renderer);
    }

    /// <summary>An outline slot added to a piece's own renderer; the wall outline's own objects (mask, screen-space rim) draw nothing else.</summary>
    private static bool IsAddedOutlineSlot(EngineMaterial? m)
        => m is not null && m.Shader.Name == EngineShader.HighlightOutlineName && m.GetFloat("_ScreenSpaceOutline") < 0.5f;

    private static bool IsHighlight(string shaderName)
        => shaderName is EngineShader.HighlightOutlineName or EngineShader.WallOutlineMaskName;

    /// <summary>Switched on, and for a mask only when there is a stencil to write (otherwise it has nothing to do).</summary>
    private static bool HighlightShows(EngineMaterial m)
        => m.Shader.Name == EngineShader.WallOutlineMaskName ? GlState.Available : m.GetFloat("_OnOff") > 0.5f;

    private void DrawSprite(SpriteRenderer sprite, EngineMaterial material)
    {
        if (!sprite.TryGetQuad(out var min, out var max, out var uvMin, out var uvMax)) return;
        var size = max - min;
        var local = Matrix4x4.CreateScale(size.X, size.Y, 1f) * Matrix4x4.CreateTranslation(min.X, min.Y, 0f);
        var model = RaylibSpace.Model(local * sprite.Transform.LocalToWorldMatrix);
        var uv = new Vector4(uvMin, uvMax.X - uvMin.X, uvMax.Y - uvMin.Y);
        var texture = _textures.Get(sprite.Sprite!.Texture);
        Rlgl.DisableBackfaceCulling();
        var color = ToRl(sprite.Color * material.Color);
        if (material.Shader.Name == EngineShader.SpriteAdditiveGlowName)
        {
            // The glow's material says how it blends: added light or plain alpha.
            _glow.Set(_glow.Intensity, material.GetFloat("_Intensity"));
            Rlgl.SetBlendFactors(
                BlendFactors.ToGl(material.GetFloat("_SrcBlend"), EngineShader.BlendSrcAlpha),
                BlendFactors.ToGl(material.GetFloat("_DstBlend"), EngineShader.BlendOneMinusSrcAlpha),
                BlendFactors.GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.Custom);
            Draw(_quad, _glow, texture, color, model, uv, 0f);
            Raylib.EndBlendMode();
        }
        else
        {
            Draw(_quad, ProgramFor(material.Shader.Name), texture, color, model, uv, material.GetFloat("_Glossiness"));
        }
        Rlgl.EnableBackfaceCulling();
    }

    private void Draw(RlMesh mesh, GpuProgram program, RlTexture texture, RlColor color, Matrix4x4 model, Vector4 uvRect, float glossiness)
    {
        _material.Shader = program.Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        program.Set(program.UvRect, uvRect);
        program.Set(program.Glossiness, glossiness);
        Raylib.DrawMesh(mesh, _material, model);
        DrawCalls++;
        Triangles += mesh.TriangleCount;
    }

    private GpuProgram ProgramFor(string shaderName) => shaderName switch
    {
        EngineShader.UnlitName or EngineShader.UnlitColorName or EngineShader.SpriteGlowName => _unlit,
        _ => _lit,
    };

    private void EndFrame()
    {
        _meshes.EndFrame();
        _textures.EndFrame();
    }

    private static RlColor ToRl(PetRoom.Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
