using System.Collections;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Shows one short message at a time in a banner that fades in and out; later ones queue.</summary>
public sealed class Informer : ComponentSingleton<Informer>
{
    private TweenAlpha? _panelTweenAlpha;
    private Label? _labelInfo;
    private bool _isBusy;
    private WaitWhile? _whileBusy;

    public bool IsBusy => _isBusy;

    public override void Init()
    {
        _labelInfo = Node.GetComponentInChildren<Label>();
        _panelTweenAlpha = Node.GetComponent<TweenAlpha>();
        _whileBusy = new WaitWhile(() => _isBusy);
    }

    public void Show(string info) => StartCoroutine(ShowRoutine(info));

    private IEnumerator ShowRoutine(string info)
    {
        yield return _whileBusy;
        _isBusy = true;
        if (_labelInfo is not null) _labelInfo.Text = info;
        _panelTweenAlpha?.ResetToBeginning();
        _panelTweenAlpha?.PlayForward();
    }

    /// <summary>The banner is free again: its fade has ended.</summary>
    public void IsHide() => _isBusy = false;
}
