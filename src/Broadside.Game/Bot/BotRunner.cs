using System.Diagnostics;
using Broadside.Engine.Hosting;
using Broadside.Engine.Logging;
using Broadside.Engine.Preferences;
using Broadside.Game.Core;

namespace Broadside.Game.Bot;

/// <summary>
/// Plays a range of levels with the bot on a <see cref="HeadlessHost"/>, as fast as the machine allows: a new player
/// at the first level, a fixed real step per frame, until a level past the last one is loaded (or a try gets stuck).
/// The game keeps process-wide statics, so one run at a time per process.
/// </summary>
public static class BotRunner
{
    /// <param name="configure">Runs once the game's scene is loaded and before its first frame, where the desktop places the SDK's host.</param>
    /// <param name="tryEnded">Called with each try as it ends (the next one starts or the run stops).</param>
    /// <param name="finishing">Runs after the last try and before the log is read and the host goes (to let the SDK deliver what it holds).</param>
    public static BotRunResult Run(GameContent content, BotRunOptions options, Action<HeadlessHost>? configure = null, Action<LevelAttempt>? tryEnded = null,
        Action<HeadlessHost>? finishing = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(options);
        if (options.LastLevel < options.FirstLevel) throw new ArgumentException("The last level comes before the first.", nameof(options));
        var clock = Stopwatch.StartNew();
        GameStatics.ResetAll();
        try
        {
            using var host = new HeadlessHost(options.StepSeconds);
            var world = host.World;
            var preferences = new InMemoryPreferences();
            BotSave.Write(preferences, content, options.FirstLevel, options.MaxUpgrades);
            world.Preferences = preferences;
            BroadsideGame.Register(world, content);
            using var recorder = new LevelRecorder(world);
            var bot = new BotPlayer(world, options.Bot);
            world.AddSystem(FrameStage.Input, bot);
            world.LoadScene(BroadsideGame.SceneName);
            configure?.Invoke(host);

            string? stopped = null;
            var frames = 0;
            var seen = 0;
            var tryStarted = 0.0;
            while (PlayerData.Instance.PlayerLevel <= options.LastLevel)
            {
                if (host.RunFrames(1) == 0)
                {
                    stopped = "the game quit";
                    break;
                }
                frames++;
                var attempts = recorder.Attempts;
                if (attempts.Count != seen)
                {
                    // A new try began, so the one before it has ended.
                    if (seen > 0) tryEnded?.Invoke(attempts[seen - 1]);
                    seen = attempts.Count;
                    tryStarted = world.Time.TimeAsDouble;
                }
                if (world.Time.TimeAsDouble - tryStarted > options.MaxTrySeconds)
                {
                    stopped = $"level {PlayerData.Instance.PlayerLevel} took longer than {options.MaxTrySeconds:0} s";
                    break;
                }
            }
            LevelAttempt[] all = [.. recorder.Attempts];
            if (all.Length > 0) tryEnded?.Invoke(all[^1]);
            if (finishing is not null)
            {
                // The frames run while finishing play no more: the level past the last waits at its start.
                world.RemoveSystem(bot);
                finishing(host);
            }

            var errors = new List<(LogChannel, string)>();
            foreach (var line in host.Log.Lines)
                if (line.Channel is LogChannel.Error or LogChannel.Exception) errors.Add(line);
            return new BotRunResult
            {
                Attempts = all,
                Errors = errors,
                StoppedEarly = stopped,
                Frames = frames,
                GameSeconds = world.Time.TimeAsDouble,
                WallTime = clock.Elapsed,
            };
        }
        finally
        {
            GameStatics.ResetAll();
        }
    }
}
