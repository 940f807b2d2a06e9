using Broadside.Engine.Logging;

namespace Broadside.Engine.DebugConsole;

/// <summary>
/// The in-game developer console of one world (<see cref="Scene.World.DeveloperConsole"/>): the option pages
/// the game registered and whether the overlay is open. The desktop toggles it (F1) and draws it; everything
/// here runs on the main thread. A field's text that does not parse, and an operation that throws, are refused
/// or logged, never passed on to the overlay.
/// </summary>
public sealed class DeveloperConsole
{
    private readonly List<DebugPage> _pages = [];
    private readonly PlatformLog _log;

    public DeveloperConsole(PlatformLog log) => _log = log;

    public IReadOnlyList<DebugPage> Pages => _pages;

    public bool IsOpen { get; private set; }

    /// <summary>Grows whenever a page is added or removed, so the overlay knows to rebuild its layout.</summary>
    public int Version { get; private set; }

    /// <summary>Adds an empty page to fill with values and operations; names are unique.</summary>
    public DebugPage AddPage(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindPage(name) is not null) throw new ArgumentException($"A page '{name}' is already registered.", nameof(name));
        var page = new DebugPage(name, _log);
        _pages.Add(page);
        Version++;
        return page;
    }

    public bool RemovePage(DebugPage page)
    {
        if (!_pages.Remove(page)) return false;
        Version++;
        return true;
    }

    public DebugPage? FindPage(string name)
    {
        for (var i = 0; i < _pages.Count; i++)
            if (_pages[i].Name == name) return _pages[i];
        return null;
    }

    public void Open() => IsOpen = true;

    public void Close() => IsOpen = false;

    public void Toggle() => IsOpen = !IsOpen;
}
