using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace GameBench;

/// <summary>
/// The reference for a frame of the game: plain Raylib-cs drawing the same number of draws and triangles as a
/// frame of the game (given), in a window of the same size, with a simple lit shader (the light worked out at
/// each corner, one colour per draw) and a depth test, paced to 60 frames a second like the game. A ground plane
/// under the camera, then spheres along the track ahead, in the order they were placed (near to far). No
/// textures, no see-through surfaces, no text. Prints one line: frame work p50 and p99 in ms, process CPU per
/// frame in ms (all threads), and the draws and triangles drawn per frame.
/// </summary>
internal static unsafe class BareScene
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        out vec3 fragColor;
        void main()
        {
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = colDiffuse.rgb * (0.35 + 0.65 * max(dot(n, -lightDir), 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(fragColor, 1.0); }
        """;

    public static int Run(int draws, int triangles, int frames, int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "bare scene");
        if (!Raylib.IsWindowReady()) return 1;
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        var light = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), light, ShaderUniformDataType.Vec3);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;

        var ground = Raylib.GenMeshPlane(24, 400, 1, 1);
        var spheres = Math.Max(0, draws - 1);
        var perSphere = spheres == 0 ? 0 : Math.Max(8, (triangles - ground.TriangleCount) / spheres);
        var n = Math.Max(3, (int)Math.Round(Math.Sqrt(perSphere / 2.0)));
        var sphere = Raylib.GenMeshSphere(1.5f, n, n);
        var placed = new Matrix4x4[spheres];
        var colours = new Color[spheres];
        var random = new Random(7);
        for (var i = 0; i < spheres; i++)
        {
            // Five lanes across, two units apart along the track: about 150 units of it, as far as a level's busy stretch.
            placed[i] = Matrix4x4.CreateTranslation(((i % 5) - 2) * 3f, 1.5f, 6 + i * 2f);
            colours[i] = new Color(random.Next(60, 255), random.Next(60, 255), random.Next(60, 255), 255);
        }
        var camera = new Camera3D(new Vector3(0, 11.5f, -6), new Vector3(0, 0, 14), Vector3.UnitY, 60, CameraProjection.Perspective);

        var work = new List<double>(frames);
        var frameTicks = Stopwatch.Frequency / 60;
        var cpuAtFirst = TimeSpan.Zero;
        for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(170, 190, 215, 255));
            Raylib.BeginMode3D(camera);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(200, 180, 150, 255);
            Raylib.DrawMesh(ground, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, 0, 200)));
            for (var s = 0; s < spheres; s++)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = colours[s];
                Raylib.DrawMesh(sphere, material, Matrix4x4.Transpose(placed[s]));
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (i == 0) cpuAtFirst = Environment.CpuUsage.TotalTime;
            else work.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            while (Stopwatch.GetTimestamp() - start < frameTicks) Thread.Sleep(1);
        }
        var cpuMs = (Environment.CpuUsage.TotalTime - cpuAtFirst).TotalMilliseconds / Math.Max(1, work.Count);
        Raylib.CloseWindow();
        work.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Stats.Rank(work, 50):F3} {Stats.Rank(work, 99):F3} {cpuMs:F3} {spheres + 1} {ground.TriangleCount + spheres * sphere.TriangleCount}"));
        return 0;
    }
}
