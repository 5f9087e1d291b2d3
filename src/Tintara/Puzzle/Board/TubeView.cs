using System.Numerics;
using Tintara.Platform.Input;
using Tintara.Platform.Rendering;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Puzzle.Animation;
using Tintara.Puzzle.Board.Art;
using Tintara.Puzzle.Model;
using Tintara.Puzzle.Palette;

namespace Tintara.Puzzle.Board;

/// <summary>
/// The picture of one <see cref="Model.Tube"/>: glass, liquid bands (drawn from the slots' pictures), the falling stream
/// of pours into it, the focus ring of keyboard play and the confetti of a solved tube. A tap on it is handed to the board.
/// Its position is its centre, board-local.
/// </summary>
public sealed class TubeView : Node, IPointerClickHandler
{
    /// <summary>How far around the glass a tap still counts.</summary>
    public const float TapMarginX = 22f, TapMarginY = 40f;

    /// <summary>Top of the stream above the tube's centre: where the pouring tube's lip stands.</summary>
    public const float StreamTop = PourTables.OverOffsetY;

    private readonly SegmentPicture[] _pictures = new SegmentPicture[Model.Tube.Capacity];
    private readonly Grow[] _grow = new Grow[Model.Tube.Capacity];
    private readonly Action<TubeView> _clicked;

    private struct Grow
    {
        public bool active, started;
        public float delay, duration, elapsed, from;
    }

    public TubeView(Node parent, Tube tube, Action<TubeView> clicked) : base("Tube", parent)
    {
        this.tube = tube;
        _clicked = clicked;
        Size = new Vector2(TubeArt.Width, TubeArt.Height);
        for (int i = 0; i < _pictures.Length; i++)
        {
            _pictures[i] = new SegmentPicture();
            var slot = tube.allLiquidsList[i];
            slot.bg = _pictures[i];
            _pictures[i].ShowColor(slot.colorId);
            _pictures[i].SetHeightScale(slot.heightScale);
        }
        confetti = new ConfettiBurst(this);
    }

    public readonly Tube tube;
    public readonly ConfettiBurst confetti;

    /// <summary>The stream picture: the colour of the segment streaming in, its drop-in height scale and its picture frame.</summary>
    public int streamColorId = Liquid.Free;
    public float streamScaleY = 1f;
    public int streamFrame;

    /// <summary>Keyboard focus ring.</summary>
    public bool focused;

    /// <summary>Colour-blind symbols on the segments.</summary>
    public bool showSymbols;

    public Tween wobble, lift;

    public SegmentPicture picture(int slot) => _pictures[slot];

    public void OnPointerClick() => _clicked(this);

    /// <summary>Set while this tube pours out: its picture is parked (the animation tube stands in for it) and a tap
    /// where it rests still reaches it, so that the board can keep the tap until the pour is over.</summary>
    public bool pouringOut;

    /// <summary>Where a tap reaches this tube: its centre, or its resting place while it pours out.</summary>
    public Vector2 tapPoint => pouringOut && Parent != null
        ? Parent.TransformPoint(new Vector2(tube.orgPos.X, tube.orgPos.Y))
        : TransformPoint(Vector2.Zero);

    public override bool HitTest(Vector2 canvasPoint)
    {
        if (tube.tubeId < 0) return false;
        Vector2 p;
        if (pouringOut && Parent != null)
        {
            var q = Parent.InverseTransformPoint(canvasPoint);
            p = new Vector2(q.X - tube.orgPos.X, q.Y - tube.orgPos.Y);
        }
        else p = InverseTransformPoint(canvasPoint);
        return MathF.Abs(p.X) <= TubeArt.Width / 2f + TapMarginX && MathF.Abs(p.Y) <= TubeArt.Height / 2f + TapMarginY;
    }

    /// <summary>Grows slot <paramref name="liquid"/> to full height over <paramref name="duration"/> after <paramref name="delay"/>
    /// (cancelling a growth already running on it).</summary>
    public void growSegment(Liquid liquid, float duration, float delay)
    {
        ref var g = ref _grow[liquid.slot];
        g.active = true;
        g.started = false;
        g.delay = delay;
        g.duration = duration;
        g.elapsed = 0f;
    }

    public void cancelGrowth()
    {
        for (int i = 0; i < _grow.Length; i++) _grow[i].active = false;
    }

    /// <summary>A segment grows or confetti flies: the next frame changes the picture.</summary>
    public bool isAnimating
    {
        get
        {
            for (int i = 0; i < _grow.Length; i++) if (_grow[i].active) return true;
            return confetti.ActiveSelf;
        }
    }

    /// <summary>Frame step of the segment growth and the confetti.</summary>
    public void Tick(float dt)
    {
        for (int i = 0; i < _grow.Length; i++)
        {
            ref var g = ref _grow[i];
            if (!g.active) continue;
            var liquid = tube.allLiquidsList[i];
            if (liquid.isFree) { g.active = false; continue; }
            float step = dt;
            if (g.delay > 0f)
            {
                g.delay -= step;
                if (g.delay > 0f) continue;
                step = -g.delay;
                g.delay = 0f;
            }
            if (!g.started) { g.started = true; g.from = liquid.heightScale; }
            g.elapsed += step;
            float p = g.duration <= 0f ? 1f : PourEasing.progress(g.elapsed, 0f, g.duration);
            liquid.SetHeightScale(PourEasing.lerp(g.from, 1f, p));
            if (p >= 1f) g.active = false;
        }
        confetti.Tick(dt);
    }

    protected internal override void OnDraw(DrawContext ctx)
    {
        var (x, y, _, _) = ctx.Rect;
        TubeArt.DrawGlassBack(ctx, x, y, shadow: true);
        float bottom = y + TubeArt.Height - TubeArt.Wall - 1f;
        float top = bottom;
        bool first = true;
        int last = -1;
        for (int i = 0; i < _pictures.Length; i++) if (_pictures[i].colorId != Liquid.Free) last = i;
        for (int i = 0; i <= last; i++)
        {
            var pic = _pictures[i];
            if (pic.colorId == Liquid.Free) continue;
            float h = TubeArt.SegmentHeight * pic.heightScale;
            top -= h;
            LiquidPalette.tryGet(pic.colorId, out var lc);
            TubeArt.DrawBand(ctx, x, top, h, TubeArt.ColorOf(pic.colorId), first, i == last, showSymbols ? lc.symbol : ColorSymbol.None, -1);
            first = false;
        }
        if (tube.isAlreadyPouring() && streamColorId != Liquid.Free) DrawStream(ctx, top);
        TubeArt.DrawGlassFront(ctx, x, y);
        if (focused)
        {
            ctx.RoundedRectLines(x - 16f, y - 16f, TubeArt.Width + 32f, TubeArt.Height + 32f, 26f, 6f, new Rgba(255, 214, 92, 235));
        }
    }

    /// <summary>The falling stream from the pouring tube's lip down to the liquid's surface.</summary>
    private void DrawStream(DrawContext ctx, float liquidTop)
    {
        float top = -StreamTop;
        float full = liquidTop - top;
        if (full <= 0f) return;
        float len = full * Math.Clamp(streamScaleY, 0f, 1f);
        var c = TubeArt.ColorOf(streamColorId);
        const float w = 14f;
        ctx.RoundedRect(-w / 2f, top, w, len, w / 2f, c);
        // moving highlights give the stream its flow (one picture per frame)
        var hi = TubeArt.Lighten(c, 0.45f).WithOpacity(0.8f);
        float phase = (streamFrame % 4) * 9f;
        for (float s = phase; s < len - 10f; s += 36f)
            ctx.RoundedRect(-w / 2f + 3f, top + s, 3.5f, 14f, 1.75f, hi);
        // splash on the surface
        if (len >= full - 1f) ctx.RoundedRect(-w, liquidTop - 4f, w * 2f, 8f, 4f, TubeArt.Lighten(c, 0.2f));
    }
}
