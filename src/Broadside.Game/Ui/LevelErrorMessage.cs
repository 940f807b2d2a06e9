using System.Collections;
using Broadside.Engine.Interface;
using Broadside.Engine.Routines;
using Broadside.Engine.Scene;
using Broadside.Game.Core;

namespace Broadside.Game.Ui;

/// <summary>A banner that shows why a level could not be loaded, for a few seconds of real time.</summary>
public sealed class LevelErrorMessage : Component
{
    public const float ShowSeconds = 6f;

    private TextLabel? _text;
    private GameObject? _banner;
    private Coroutine? _hide;

    /// <summary>Scene configuration: the banner object and its label.</summary>
    internal void Configure(GameObject banner, TextLabel text)
    {
        _banner = banner;
        _text = text;
    }

    public string Shown => _banner != null && _banner.ActiveSelf && _text is not null ? _text.Text : "";

    protected override void Awake()
    {
        LevelController.LevelLoadFailed += Show;
        _banner?.SetActive(false);
    }

    protected override void OnDestroy() => LevelController.LevelLoadFailed -= Show;

    private void Show(string message)
    {
        if (_banner is null || _text is null) return;
        _text.Text = message;
        _banner.SetActive(true);
        StopCoroutine(_hide);
        _hide = StartCoroutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSecondsRealtime(ShowSeconds);
        _banner?.SetActive(false);
    }
}
