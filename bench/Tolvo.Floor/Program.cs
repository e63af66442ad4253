using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The floor the window program is measured against: the least a Raylib-cs window can do for a
// table's worth of cards, 60 textured quads at 540 × 960, moving every frame.
//   tolvo-floor [--fps N (0: no cap)] [--frames N] [--render-texture]
// With --frames it prints the median and 99th percentile of a frame after a warm-up and exits;
// without, it runs until it is stopped. It always prints the time from process start to its
// first frame, in the window program's own words.
const int Width = 540;
const int Height = 960;
const int Cards = 60;
const int WarmUp = 120;

var fps = 60;
int? frames = null;
var throughTexture = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--fps":
            fps = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--frames":
            frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--render-texture":
            throughTexture = true;
            break;
        default:
            Console.Error.WriteLine($"tolvo-floor: unknown argument {args[i]}");
            return 2;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(Width, Height, "floor");
Raylib.SetTargetFPS(fps);
var image = Raylib.GenImageChecked(128, 180, 16, 16, Color.RayWhite, Color.Maroon);
var card = Raylib.LoadTextureFromImage(image);
Raylib.UnloadImage(image);
Raylib.GenTextureMipmaps(ref card);
Raylib.SetTextureFilter(card, TextureFilter.Trilinear);
var target = throughTexture ? Raylib.LoadRenderTexture(Width, Height) : default;
var source = new Rectangle(0, 0, card.Width, card.Height);
var times = new List<double>();
var toMicroseconds = 1_000_000.0 / Stopwatch.Frequency;
long frame = 0;
while (!Raylib.WindowShouldClose() && (frames is null || frame < WarmUp + frames))
{
    var started = Stopwatch.GetTimestamp();
    if (throughTexture)
    {
        Raylib.BeginTextureMode(target);
        DrawCards(frame);
        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        // Render textures are stored upside down: a negative source height flips the copy.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, Width, -Height), Vector2.Zero, Color.White);
        Raylib.EndDrawing();
    }
    else
    {
        Raylib.BeginDrawing();
        DrawCards(frame);
        Raylib.EndDrawing();
    }

    if (frame == 0)
    {
        var first = DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"First frame drawn {first.TotalMilliseconds:F0} ms after start."));
    }
    else if (frame >= WarmUp)
    {
        times.Add((Stopwatch.GetTimestamp() - started) * toMicroseconds);
    }

    frame++;
}

if (times.Count > 0)
{
    times.Sort();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"floor frame ({(throughTexture ? "render texture" : "straight")}, {times.Count} frames, µs): median {times[times.Count / 2]:F0}   p99 {times[(int)(times.Count * 0.99)]:F0}"));
}

if (throughTexture)
{
    Raylib.UnloadRenderTexture(target);
}

Raylib.UnloadTexture(card);
Raylib.CloseWindow();
return 0;

void DrawCards(long frame)
{
    Raylib.ClearBackground(new Color(20, 90, 50, 255));
    for (var i = 0; i < Cards; i++)
    {
        // A grid of 6 × 10 cards, each swaying a little so every frame differs.
        var x = 10 + (i % 6) * 88 + MathF.Sin((frame + i * 7) * 0.05f) * 6;
        var y = 10 + (i / 6) * 94 + MathF.Cos((frame + i * 5) * 0.05f) * 6;
        Raylib.DrawTexturePro(card, source, new Rectangle(x, y, 80, 112), Vector2.Zero, 0, Color.White);
    }
}
