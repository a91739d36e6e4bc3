using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

// Run by hand, in Release: dotnet run -c Release --project bench/Glenspire.DrawBare
// The anchor of the drawing benchmark (`--scene drawbench` of the desktop program; bench/drawratio.sh runs both): a
// plain raylib program of the game's raylib version drawing a picture of the same size as the game's busiest stage,
// written the way raylib's own examples draw: 7,200 faces of small boxes in 14 meshes uploaded once and drawn once each
// a frame, 640 rectangles, 100 textured quads and 60 lines of text at 1280x720, as fast as the window draws. After the
// warm-up frames it times the measured ones and prints one line
// "Bare draw: fps F (median frame M ms, slowest tenth S ms) over N frames at WxH; faces X in Y meshes, ...; load L".
// `--screenshot PATH` saves the last frame as a PNG picture.
const int Width = 1280;
const int Height = 720;
const int WarmUpFrames = 120;
const int MeasuredFrames = 600;
const int Meshes = 14;
const int Boxes = 1200;
const int Rectangles = 640;
const int Quads = 100;
const int TextLines = 60;

var screenshot = args.Length == 2 && args[0] == "--screenshot" ? Path.GetFullPath(args[1]) : null;
Rl.SetTraceLogLevel(TraceLogLevel.Warning);
Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
Rl.InitWindow(Width, Height, "Glenspire bare draw");
if (!Rl.IsWindowReady())
{
    Console.Error.WriteLine("Bare draw: no window could be opened");
    return 1;
}

var random = new Random(50);
var meshes = new Mesh[Meshes];
var faces = 0;
for (var m = 0; m < Meshes; m++)
{
    // The boxes shared out among the meshes, as the stage's monsters share out among their models.
    var boxes = Boxes / Meshes + (m < Boxes % Meshes ? 1 : 0);
    meshes[m] = BareBoxes.Build(boxes, random);
    faces += boxes * 6;
}
var material = Rl.LoadMaterialDefault();
var image = Rl.GenImageChecked(64, 64, 8, 8, Color.Gold, Color.Maroon);
var texture = Rl.LoadTextureFromImage(image);
Rl.UnloadImage(image);

// A camera as the game's: parallel projection, looking down on the field at a slant.
var camera = new Camera3D
{
    Position = new Vector3(0f, 30f, 30f),
    Target = Vector3.Zero,
    Up = Vector3.UnitY,
    FovY = 40f,
    Projection = CameraProjection.Orthographic,
};
var places = new Vector3[Meshes];
for (var m = 0; m < Meshes; m++)
{
    places[m] = new Vector3(-28f + (m % 7) * 9.3f, 0f, m < 7 ? -6f : 6f);
}
var lines = new string[TextLines];
for (var i = 0; i < TextLines; i++)
{
    lines[i] = string.Create(CultureInfo.InvariantCulture, $"Line {i + 1}: gold 1.25M, stage 50, wave {i % 10 + 1}");
}

var times = new List<double>(MeasuredFrames);
var clock = Stopwatch.StartNew();
for (var frame = 0; frame < WarmUpFrames + MeasuredFrames && !Rl.WindowShouldClose(); frame++)
{
    var t = frame / 60f;
    Rl.BeginDrawing();
    Rl.ClearBackground(new Color(40, 70, 50, 255));
    Rl.BeginMode3D(camera);
    for (var m = 0; m < Meshes; m++)
    {
        // Each mesh moves a little every frame, as the figures walk.
        var place = places[m] + new Vector3(MathF.Sin(t + m), 0f, MathF.Cos(t + m));
        Rl.DrawMesh(meshes[m], material, Matrix4x4.Transpose(Matrix4x4.CreateRotationY(t * 0.2f + m) * Matrix4x4.CreateTranslation(place)));
    }
    Rl.EndMode3D();
    for (var r = 0; r < Rectangles; r++)
    {
        // Bars of two rectangles each, as HP bars.
        var bar = r / 2;
        var x = 20 + bar * 37 % 1220;
        var y = 40 + bar * 53 % 600;
        Rl.DrawRectangle(x, y, 36, 5, r % 2 == 0 ? Color.DarkGray : Color.Red);
    }
    for (var q = 0; q < Quads; q++)
    {
        var x = q % 20 * 62 + 15;
        var y = q < 50 ? 660 - q / 20 * 10 : 8 + q / 20 * 12;
        Rl.DrawTexturePro(texture, new Rectangle(0, 0, 64, 64), new Rectangle(x, y, 48, 48), Vector2.Zero, 0f, Color.White);
    }
    for (var i = 0; i < TextLines; i++)
    {
        Rl.DrawText(lines[i], 20 + i / 20 * 420, 70 + i % 20 * 28, 20, Color.RayWhite);
    }
    if (screenshot is not null && frame == WarmUpFrames + MeasuredFrames - 1)
    {
        Rlgl.DrawRenderBatchActive();
        var shot = Rl.LoadImageFromScreen();
        Rl.ExportImage(shot, screenshot);
        Rl.UnloadImage(shot);
    }
    Rl.EndDrawing();
    if (frame == WarmUpFrames)
    {
        clock.Restart();
    }
    else if (frame > WarmUpFrames)
    {
        times.Add(clock.Elapsed.TotalMilliseconds);
        clock.Restart();
    }
}
// The frame after the warm-up is timed from its end to the next one's: measured frames less one.
var total = times.Sum();
var sorted = times.Order().ToList();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"Bare draw: fps {times.Count / (total / 1000.0):0.0} (median frame {sorted[sorted.Count / 2]:0.00} ms, slowest tenth {sorted[sorted.Count * 9 / 10]:0.00} ms) over {times.Count} frames at {Rl.GetScreenWidth()}x{Rl.GetScreenHeight()}; faces {faces} in {Meshes} meshes, {Rectangles} rectangles, {Quads} textured quads, {TextLines} text lines; load {BareBoxes.Load()}"));
Rl.UnloadTexture(texture);
foreach (var mesh in meshes)
{
    Rl.UnloadMesh(mesh);
}
Rl.CloseWindow();
return 0;
