namespace NimbusGM.Integration.Tests.Support;

/// <summary>Temporary device folders (preferences and the engine's device id) for one test, deleted with it.</summary>
internal sealed class DeviceFolders : IDisposable
{
    private readonly List<string> _folders = [];

    /// <summary>A folder no run has used yet: a new device.</summary>
    public string NewDevice()
    {
        var folder = Directory.CreateTempSubdirectory("nimbusgm-itests-device-").FullName;
        _folders.Add(folder);
        return folder;
    }

    public void Dispose()
    {
        foreach (var folder in _folders)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
