using System.Numerics;
using Tintara.Platform.Rendering;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;

namespace Tintara.Shell.Dialogs;

/// <summary>
/// The loading dots: dot i starts 0.35 s x i after the first, fades to full while shrinking to 0.2, and
/// from then on alternately fades out to 0.2 while shrinking and fades in while growing, 0.7 s each,
/// endlessly. Runs on real time so it keeps going while the game is paused.
/// </summary>
public sealed class DotsAnimation
{
    public const float Step = 0.7f;
    public const float Stagger = 0.35f;

    private readonly Node[] _dots;
    private readonly int[] _phase;
    private readonly Action[] _next;
    private Rgba _color;
    private bool _colorKnown;

    public DotsAnimation(IReadOnlyList<Node> dots)
    {
        _dots = new Node[dots.Count];
        for (int i = 0; i < dots.Count; i++) _dots[i] = dots[i];
        _phase = new int[_dots.Length];
        _next = new Action[_dots.Length];
        for (int i = 0; i < _dots.Length; i++)
        {
            int index = i;
            _next[i] = () => Advance(index);
        }
    }

    public bool IsRunning { get; private set; }
    public IReadOnlyList<Node> Dots => _dots;

    public void Start()
    {
        if (_dots.Length == 0) return;
        if (!_colorKnown)
        {
            _color = _dots[0].Color;
            _colorKnown = true;
        }
        IsRunning = true;
        for (int i = 0; i < _dots.Length; i++)
        {
            var dot = _dots[i];
            dot.DOKill();
            dot.LocalScale = Vector3.One;
            dot.Color = _color;
            dot.Opacity = 0.8f;
            _phase[i] = 0;
            float delay = Stagger * i;
            dot.DOFade(1f, Step).SetDelay(delay).SetUpdate(true);
            dot.DOScale(0.2f, Step).SetDelay(delay).SetUpdate(true).OnComplete(_next[i]);
        }
    }

    private void Advance(int i)
    {
        if (!IsRunning) return;
        var dot = _dots[i];
        if (dot.IsDestroyed) return;
        bool fadeOut = (_phase[i] & 1) == 0;
        _phase[i]++;
        float target = fadeOut ? 0.2f : 1f;
        dot.DOFade(target, Step).SetUpdate(true);
        dot.DOScale(target, Step).SetUpdate(true).OnComplete(_next[i]);
    }

    public void Stop()
    {
        IsRunning = false;
        foreach (var dot in _dots) dot.DOKill();
    }
}
