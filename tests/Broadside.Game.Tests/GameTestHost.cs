using Broadside.Engine.Hosting;
using Broadside.Engine.Preferences;
using Broadside.Engine.Scene;
using Broadside.Game.Core;

namespace Broadside.Game.Tests;

/// <summary>A headless host on a fresh process state of the game; optional preferences stand for the same install across restarts.</summary>
internal sealed class GameTestHost : IDisposable
{
    public GameTestHost(IPreferences? preferences = null)
    {
        GameStatics.ResetAll();
        Host = new HeadlessHost();
        if (preferences is not null) Host.World.Preferences = preferences;
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.ResetAll();
    }
}
