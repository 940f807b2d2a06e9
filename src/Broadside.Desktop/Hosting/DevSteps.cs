using System.Globalization;
using Broadside.Engine.Hosting;
using Broadside.Engine.Scene;
using Broadside.Game.Core;

namespace Broadside.Desktop.Hosting;

/// <summary>
/// Timed developer actions for reviews and screenshots (--steps): each step runs once its time, in seconds of
/// real play since the start, has passed. "tap:NAME" taps the pressable button on the object of that name;
/// "console:FIELD=VALUE" sets a field and "console:BUTTON" presses an operation of the developer console's
/// "Developer Options" page, as a developer would by hand. A step whose target is missing is logged and skipped.
/// Runs in the input stage after the window's input.
/// </summary>
internal sealed class DevSteps : IFrameSystem
{
    private const int PointerId = 9;

    private readonly Step[] _steps;
    private readonly PointerTap _tap = new(PointerId);
    private float _elapsed;
    private int _next;

    private DevSteps(Step[] steps) => _steps = steps;

    /// <summary>Reads "SECONDS:ACTION" items separated by commas; null with <paramref name="error"/> set when one is malformed.</summary>
    public static DevSteps? TryParse(string text, out string? error)
    {
        error = null;
        var items = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var steps = new Step[items.Length];
        for (var i = 0; i < items.Length; i++)
        {
            var parts = items[i].Split(':', 3, StringSplitOptions.TrimEntries);
            if (parts.Length != 3
                || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || at < 0
                || parts[1] is not ("tap" or "console") || parts[2].Length == 0)
            {
                error = $"--steps wants SECONDS:tap:NAME or SECONDS:console:FIELD=VALUE or SECONDS:console:BUTTON items, not '{items[i]}'.";
                return null;
            }
            steps[i] = new Step(at, parts[1] == "tap", parts[2]);
        }
        Array.Sort(steps, static (a, b) => a.At.CompareTo(b.At));
        return new DevSteps(steps);
    }

    public void Run(World world, FrameStage stage)
    {
        _elapsed += world.Time.UnscaledDeltaTime;
        if (_tap.IsDown)
        {
            _tap.Release(world);
            return;
        }
        // At most one tap a frame, so each press has its own release.
        while (_next < _steps.Length && _steps[_next].At <= _elapsed)
        {
            var step = _steps[_next++];
            if (step.IsTap)
            {
                if (PointerTap.Find(world, step.Target) is { } button)
                {
                    _tap.Press(world, button);
                    return;
                }
                world.Log.Warning($"--steps: no pressable button '{step.Target}' at {step.At}s.");
            }
            else
            {
                RunConsole(world, step);
            }
        }
    }

    private static void RunConsole(World world, Step step)
    {
        var page = world.DeveloperConsole.FindPage(DeveloperOptions.PageName);
        var equals = step.Target.IndexOf('=');
        var done = equals < 0
            ? page?.FindButton(step.Target)?.Press() == true
            : page?.FindField(step.Target[..equals])?.TrySetText(step.Target[(equals + 1)..]) == true;
        if (!done) world.Log.Warning($"--steps: the console could not do '{step.Target}' at {step.At}s.");
    }

    private readonly record struct Step(float At, bool IsTap, string Target);
}
