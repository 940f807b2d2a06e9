namespace Broadside.Game.Core;

/// <summary>The start-up cover: shown from the scene's creation until the first level has initialized.</summary>
public sealed class LoadingPanel : Singleton<LoadingPanel>
{
    // Registered by its first lookup, not here.
    protected override void Awake() => GameObject.SetActive(true);

    public void Close() => GameObject.SetActive(false);
}
