using System.Globalization;
using Broadside.Engine.Logging;
using Broadside.Engine.Scene;

namespace NimbusGM.Foundation;

/// <summary>
/// A component's logger: tags each line with the component's name and an optional sub-tag, drops lines below
/// <see cref="DebugLevel"/>, and writes the rest to the platform log of the current world. Nothing is written
/// unless <see cref="IsDebugModeOn"/> is set. Main thread only.
/// </summary>
public sealed class NimLog
{
    private static PlatformLog? _fallbackLog;

    public DebugLevels DebugLevel;

    private string? _componentName;

    public NimLog(string componentName, DebugLevels debugLevel)
    {
        _componentName = componentName;
        DebugLevel = debugLevel;
    }

    /// <summary>
    /// The one switch for every logger of the process; off unless the host application turns it on
    /// (a setting, or the --sdk-debug flag). The SDK only reads it.
    /// </summary>
    public static bool IsDebugModeOn { get; set; }

    /// <summary>The tag: the name in square brackets and a blank, or empty for an unnamed component.</summary>
    public string ComponentName
    {
        get => string.IsNullOrEmpty(_componentName) ? "" : string.Format(CultureInfo.InvariantCulture, "[{0}] ", _componentName);
        set => _componentName = value;
    }

    public void Debug(string log, string prefix = "")
    {
        if (DebugLevel <= DebugLevels.Debug) ShowLog(log, DebugLevels.Debug, prefix);
    }

    public void Info(string log, string prefix = "")
    {
        if (DebugLevel <= DebugLevels.Info) ShowLog(log, DebugLevels.Info, prefix);
    }

    public void Warning(string log, string prefix = "")
    {
        if (DebugLevel <= DebugLevels.Warning) ShowLog(log, DebugLevels.Warning, prefix);
    }

    public void Exception(string log, string prefix = "")
    {
        if (DebugLevel <= DebugLevels.Exception) ShowLog(log, DebugLevels.Exception, prefix);
    }

    public void Error(string log, string prefix = "")
    {
        if (DebugLevel <= DebugLevels.Error) ShowLog(log, DebugLevels.Error, prefix);
    }

    /// <summary>Only a logger whose threshold is exactly <see cref="DebugLevels.Special"/> writes these.</summary>
    public void Special(string log, string prefix = "")
    {
        if (DebugLevel == DebugLevels.Special) ShowLog(log, DebugLevels.Special, prefix);
    }

    internal static void ResetForTests() => IsDebugModeOn = false;

    private void ShowLog(string log, DebugLevels level, string prefix)
    {
        // Checked before the text is built, so a silenced logger costs no allocation.
        if (!IsDebugModeOn) return;
        if (!string.IsNullOrEmpty(prefix)) prefix = "[" + prefix + "]";
        var text = ComponentName + prefix + ": " + log;
        var platformLog = World.Current?.Log ?? FallbackLog;
        switch (level)
        {
            case DebugLevels.Debug:
                platformLog.Warning("[DEBUG] " + text);
                break;
            case DebugLevels.Warning:
                platformLog.Warning(text);
                break;
            case DebugLevels.Info:
                platformLog.Info(text);
                break;
            case DebugLevels.Exception:
                platformLog.Exception(new Exception(text));
                break;
            case DebugLevels.Error:
            case DebugLevels.Special:
                platformLog.Error(text);
                break;
        }
    }

    // Lines logged on a thread no host runs on go to standard error rather than nowhere.
    private static PlatformLog FallbackLog
    {
        get
        {
            if (_fallbackLog is null)
            {
                var log = new PlatformLog();
                log.Attach(new TextWriterLogSink(Console.Error));
                _fallbackLog = log;
            }
            return _fallbackLog;
        }
    }
}
