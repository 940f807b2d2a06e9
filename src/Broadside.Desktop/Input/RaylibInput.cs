using Broadside.Engine.Hosting;
using Broadside.Engine.Input;
using Broadside.Engine.Scene;
using Raylib_cs;

namespace Broadside.Desktop.Input;

/// <summary>
/// The input-stage system: stages the mouse as pointer 0 and the keyboard's keys into the world's input
/// state. Window pixels (origin top left) become rendering-resolution pixels with the origin at the bottom
/// left, as the scene texture is stretched over the whole window. F1 opens and closes the developer console;
/// while it is open (<see cref="Captured"/>) the pointer is held released and keys up, so the game does not
/// see clicks and typing meant for the console.
/// </summary>
internal sealed class RaylibInput : IFrameSystem
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyMap();

    public const int MousePointerId = 0;

    public bool Captured { get; private set; }

    public void Run(World world, FrameStage stage)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F1)) world.DeveloperConsole.Toggle();
        Captured = world.DeveloperConsole.IsOpen;
        var input = world.Input;
        var app = world.Application;
        var windowWidth = Math.Max(1, Raylib.GetScreenWidth());
        var windowHeight = Math.Max(1, Raylib.GetScreenHeight());
        var mouse = Raylib.GetMousePosition();
        var x = mouse.X * app.ScreenWidth / windowWidth;
        var y = (windowHeight - mouse.Y) * app.ScreenHeight / windowHeight;
        var pressed = !Captured && Raylib.IsMouseButtonDown(MouseButton.Left);
        input.SetPointer(MousePointerId, x, y, pressed);

        // Typing into the console must not steer the game: keys read as up while it is open.
        for (var i = 0; i < Keys.Length; i++) input.SetKey(Keys[i].Key, !Captured && Raylib.IsKeyDown(Keys[i].Raylib));
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) map.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) map.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++) map.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        map.Add((Key.LeftArrow, KeyboardKey.Left));
        map.Add((Key.RightArrow, KeyboardKey.Right));
        map.Add((Key.UpArrow, KeyboardKey.Up));
        map.Add((Key.DownArrow, KeyboardKey.Down));
        map.Add((Key.Escape, KeyboardKey.Escape));
        map.Add((Key.Space, KeyboardKey.Space));
        map.Add((Key.Enter, KeyboardKey.Enter));
        map.Add((Key.Tab, KeyboardKey.Tab));
        map.Add((Key.Backspace, KeyboardKey.Backspace));
        return [.. map];
    }
}
