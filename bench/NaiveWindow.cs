/*
 * Draws the crowded level with one draw call per visible shape, as a baseline for the cost and the
 * picture of the game's own renderer. Run steps the engine in real time and draws at up to 60
 * frames a second, while Shot takes a fixed number of steps and saves one picture. Both open an
 * InProcessWindow, load its font, and then for each frame clear the screen, let Program3D draw the
 * scene and put the widgets on top. One FrameRecord is shared by the scene, shadow and text
 * drawing and is restarted by Begin at the head of each frame.
 */
using System.Globalization;
using System.Numerics;
using Desktop.Drawing;
using Desktop.Window;
using Platform.Rendering;
using Platform.Scene;
using Platform.Widgets;
using Raylib_cs;
using EngineCamera = Platform.Rendering.Camera;

namespace Bench;

/// <summary>
/// The yardstick of the game's frame: a bare program that runs the same crowded level in real time
/// and draws the same picture the plain way, one renderer call per thing: a clear, one mesh draw per
/// shape (its colour set for each draw), the shadows and the widgets as the game draws them. It prints
/// the --frame-stats line each second, so the window bench reads both programs alike.
/// </summary>
internal static class NaiveWindow
{
    // The lit material of the game, with the colour as a uniform set for each draw.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        out vec4 fragColor;
        void main()
        {
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            fragColor = vec4(colDiffuse.rgb * (ambient + vec3(0.62) * diffuse), colDiffuse.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public static void Run(int seconds)
    {
        // A display is created only when DISPLAY is unset, so a parent that sets it, as
        // FrameCpuBench does, gets this window on its own display.
        using var game = new InProcessWindow("naive", ownDisplay: Environment.GetEnvironmentVariable("DISPLAY") is null);
        using FontAtlas atlas = game.Open();
        // The using declarations are disposed in reverse order, so meshes, shadows and font are
        // released before the game object closes the window and its graphics context.
        using var program = new Program3D();
        var record = new FrameRecord();
        var widgets = new WidgetRenderer(new TextRenderer(atlas, record), record);
        using var shadows = new SoftShadows(LitShader.LightDirection);
        var stats = new FrameStatsReporter(Console.Out);
        var steps = new StepAccumulator(game.Engine.Clock.FixedDelta);
        var pacer = new FramePacer();
        double last = pacer.Now;
        while (pacer.Now < seconds && !Raylib.WindowShouldClose())
        {
            double now = pacer.Now;
            // The accumulator turns the real time since the last frame, with the clock's time
            // scale, into whole fixed steps. With none due, the same state is drawn again.
            int due = steps.Advance(now - last, game.Engine.Clock.TimeScale);
            for (int i = 0; i < due; i++) game.Engine.Step();
            last = now;
            record.Begin();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(FrameRenderer.Sky);
            program.Draw(game.Engine, shadows, record);
            widgets.BeginFrame();
            widgets.Draw(game.Engine);
            Raylib.EndDrawing();
            // The time passed here covers stepping and drawing but not the wait for the next
            // frame, which comes after it.
            stats.FrameDrawn(record, pacer.Now - now);
            stats.Tick(pacer.Now);
            pacer.WaitForNextFrame(60);
        }
    }

    /// <summary>naive.png: the exact state of <see cref="FrameShot"/> after <paramref name="steps"/> fixed steps, drawn the naive way.</summary>
    public static void Shot(int steps)
    {
        using var game = new InProcessWindow("naive-frame");
        // The steps run before the window opens because Open collects the glyphs from the scene as
        // it stands at that moment.
        game.Host.Step(steps);
        using FontAtlas atlas = game.Open();
        using var program = new Program3D();
        var record = new FrameRecord();
        var widgets = new WidgetRenderer(new TextRenderer(atlas, record), record);
        using var shadows = new SoftShadows(LitShader.LightDirection);
        for (int i = 1; i <= FrameShot.Frames; i++)
        {
            record.Begin();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(FrameRenderer.Sky);
            program.Draw(game.Engine, shadows, record);
            widgets.BeginFrame();
            widgets.Draw(game.Engine);
            // The picture is taken on the last of the frames, once text has its baked glyphs, and
            // before EndDrawing swaps the buffers.
            if (i == FrameShot.Frames) InProcessWindow.Save("naive.png");
            Raylib.EndDrawing();
        }
    }

    /// <summary>The scene: every shape by a draw call of its own, the casters' shadows between the scenery and the casters.</summary>
    private sealed unsafe class Program3D : IDisposable
    {
        /// <summary>
        /// One material serves all the shapes; its colour is overwritten just before each draw.
        /// </summary>
        private readonly Material material;
        /// <summary>
        /// Indexed by the numeric value of PrimitiveShape, so the enum's values have to run from 0
        /// without gaps.
        /// </summary>
        private readonly Mesh[] meshes;
        /// <summary>
        /// Filled by the first walk of a frame and emptied at the end of Draw; entries left behind
        /// would be drawn again in the next frame.
        /// </summary>
        private readonly List<GameObject> casters = [];

        public Program3D()
        {
            Shader shader = LitShader.Load(Vertex);
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            PrimitiveShape[] kinds = Enum.GetValues<PrimitiveShape>();
            meshes = new Mesh[kinds.Length];
            foreach (PrimitiveShape kind in kinds) meshes[(int)kind] = Upload(UnitMeshes.For(kind));
        }

        private static Mesh Upload(MeshData data)
        {
            // The buffers come from raylib's allocator because UnloadMesh later frees them with
            // it. Indices are 16-bit, so a mesh can address at most 65,536 vertices; 36 indices
            // make 12 triangles.
            int n = data.Positions.Length;
            var mesh = new Mesh
            {
                VertexCount = n,
                TriangleCount = data.Indices.Length / 3,
                Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
                Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
                TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
                Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Length * sizeof(ushort))),
            };
            // A Vector3 is three packed floats, so n positions are copied as 3n floats without a
            // conversion loop.
            System.Runtime.InteropServices.MemoryMarshal.Cast<Vector3, float>(data.Positions).CopyTo(new Span<float>(mesh.Vertices, n * 3));
            System.Runtime.InteropServices.MemoryMarshal.Cast<Vector3, float>(data.Normals).CopyTo(new Span<float>(mesh.Normals, n * 3));
            data.Indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, data.Indices.Length));
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }

        public void Draw(Platform.Runtime.Engine engine, SoftShadows shadows, FrameRecord record)
        {
            if (engine.MainCamera is not EngineCamera camera || !camera.Exists) return;
            // BeginMode3D builds its projection from these planes, so they are set first. The
            // limits keep near above zero and far beyond near: a camera with both at 0 gets 0.001
            // and 0.01.
            Rlgl.SetClipPlanes(Math.Max(0.001f, camera.Near), Math.Max(camera.Near + 0.01f, camera.Far));
            Raylib.BeginMode3D(SceneRenderer.ToRaylib(camera));
            shadows.Clear();
            // The order matters: scenery is drawn while casters are set aside, the shadows then
            // fall on the scenery, and the casters are drawn last so that their own shadows do not
            // darken them.
            foreach (GameObject root in engine.Roots) Walk(root, shadows, record, deferCasters: true);
            shadows.Draw(record);
            foreach (GameObject caster in casters) Walk(caster, shadows, record, deferCasters: false);
            casters.Clear();
            Raylib.EndMode3D();
        }

        private void Walk(GameObject obj, SoftShadows shadows, FrameRecord record, bool deferCasters)
        {
            // Returning here leaves out the whole subtree, not just this object. Canvases are
            // skipped because the widget renderer draws them.
            if (!obj.ActiveSelf || obj.IsDestroyed || obj.GetComponent<Canvas>() is not null) return;
            // In the first pass a caster is put off together with its children. The second pass
            // draws that subtree whole, so a caster nested in another adds no shadow of its own.
            if (deferCasters && obj.GetComponent<ShadowCaster>() is ShadowCaster caster)
            {
                shadows.Add(caster, obj.WorldMatrix);
                casters.Add(obj);
                return;
            }
            foreach (Component c in obj.Components)
            {
                if (c is not ShapeRenderer { Visible: true } shape || shape.Color.A == 0) continue;
                Platform.Core.Color k = shape.Color;
                material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(k.R, k.G, k.B, k.A);
                // System.Numerics keeps the translation in the last row, while raylib expects the
                // transposed layout.
                Raylib.DrawMesh(meshes[(int)shape.Shape], material, Matrix4x4.Transpose(obj.WorldMatrix));
                record.Mesh(shape.Shape, k, obj.WorldMatrix, meshes[(int)shape.Shape].TriangleCount);
                record.MeshDraw(1, meshes[(int)shape.Shape].TriangleCount);
            }
            foreach (GameObject child in obj.Children) Walk(child, shadows, record, deferCasters);
        }

        public void Dispose()
        {
            foreach (Mesh mesh in meshes) Raylib.UnloadMesh(mesh);
            // UnloadMaterial also unloads the custom shader set on the material, so the shader
            // needs no release of its own.
            Raylib.UnloadMaterial(material);
        }
    }
}
