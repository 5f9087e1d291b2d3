using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The floor for the desktop game's figures: a bare Raylib-cs window of the game's size that draws a rectangle and
// a line of text each frame, at the game's 60 frames a second. It writes the same start-up line as the game
// ("startup: first picture after N ms from launch") once its first frame has been shown and the input after it
// read, so bench/desktop/run.sh can put the two side by side.
//   Tintara.Floor            draws every frame (the floor of a screen that moves)
//   Tintara.Floor --wait     waits for window events after its first frame (the floor of a still screen)
bool wait = args.Contains("--wait");

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "Floor");
Raylib.SetTargetFPS(60);
var back = new Color(27, 31, 42, 255);
bool first = true;
while (!Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(back);
    Raylib.DrawRectangle(90, 360, 360, 160, Color.SkyBlue);
    Raylib.DrawText("A rectangle and a line of text", 70, 600, 28, Color.RayWhite);
    Raylib.EndDrawing(); // shows the frame, then reads the window's input
    if (first)
    {
        first = false;
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine("startup: first picture after " + ms.ToString("0", CultureInfo.InvariantCulture) + " ms from launch");
        if (wait) Raylib.EnableEventWaiting(); // from now on each frame waits for the next window event
    }
}
Raylib.CloseWindow();
return 0;
