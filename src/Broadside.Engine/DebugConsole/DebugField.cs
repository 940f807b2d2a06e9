using Broadside.Engine.Logging;

namespace Broadside.Engine.DebugConsole;

/// <summary>
/// One editable value of a <see cref="DebugPage"/>, read and written through the getter and setter the page
/// was given. The overlay edits it as text: numbers in the invariant culture ("0.5"), booleans as true/false or 1/0,
/// surrounding blanks ignored; a text field takes the text as typed.
/// </summary>
public sealed class DebugField
{
    private readonly Func<string> _format;
    private readonly Func<string, bool> _parseAndSet;
    private readonly PlatformLog _log;

    internal DebugField(string name, DebugFieldKind kind, Func<string> format, Func<string, bool> parseAndSet, PlatformLog log)
    {
        Name = name;
        Kind = kind;
        _format = format;
        _parseAndSet = parseAndSet;
        _log = log;
    }

    public string Name { get; }

    public DebugFieldKind Kind { get; }

    /// <summary>The current value as text, read from the getter each time; "" (logged) if the getter throws.</summary>
    public string Text
    {
        get
        {
            try
            {
                return _format();
            }
            catch (Exception e)
            {
                _log.Exception(e);
                return "";
            }
        }
    }

    /// <summary>Parses the text and passes the value to the setter. False, with the value untouched, for text that does not parse or a setter that throws (logged).</summary>
    public bool TrySetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            return _parseAndSet(text);
        }
        catch (Exception e)
        {
            _log.Exception(e);
            return false;
        }
    }
}
