using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Puzzle.Board.Art;

namespace Tintara.Puzzle.Board;

/// <summary>
/// The celebration of a solved tube: a burst of paper bits from the tube's mouth, falling and fading. The particles are a fixed
/// pool of structs, so playing the burst allocates nothing. Hidden when it has run its time.
/// </summary>
public sealed class ConfettiBurst : Node
{
    public const int ParticleCount = 40;
    private const float Gravity = -900f;

    private struct Bit
    {
        public float x, y, vx, vy, angle, spin, size;
        public Rgba color;
        public bool round;
    }

    private readonly Bit[] _bits = new Bit[ParticleCount];
    private uint _seed = 0x9E3779B9u;
    private float _age, _life;

    public ConfettiBurst(Node parent) : base("Confetti", parent)
    {
        SetActive(false);
    }

    public bool isPlaying => ActiveSelf;

    /// <summary>Starts the burst in the colour of the solved tube, mixed with gold and white; it stays <paramref name="seconds"/>.</summary>
    public void Play(int colorId, float seconds)
    {
        var main = TubeArt.ColorOf(colorId);
        var gold = new Rgba(255, 206, 84);
        for (int i = 0; i < _bits.Length; i++)
        {
            ref var b = ref _bits[i];
            float a = (float)(Math.PI * (0.15 + 0.7 * Next()));
            float speed = 420f + 520f * Next();
            b.x = (Next() - 0.5f) * 40f;
            b.y = 120f;
            b.vx = MathF.Cos(a) * speed;
            b.vy = MathF.Sin(a) * speed;
            b.angle = Next() * 360f;
            b.spin = (Next() - 0.5f) * 720f;
            b.size = 9f + 9f * Next();
            int pick = i % 3;
            b.color = pick == 0 ? main : pick == 1 ? gold : TubeArt.Lighten(main, 0.6f);
            b.round = (i & 3) == 3;
        }
        _age = 0f;
        _life = seconds;
        SetActive(true);
    }

    public void Stop() => SetActive(false);

    public void Tick(float dt)
    {
        if (!ActiveSelf) return;
        _age += dt;
        if (_age >= _life) { SetActive(false); return; }
        for (int i = 0; i < _bits.Length; i++)
        {
            ref var b = ref _bits[i];
            b.vy += Gravity * dt;
            b.vx *= 1f - 0.9f * dt;
            if (b.vy < -380f) b.vy = -380f; // paper drifts rather than drops
            b.x += b.vx * dt;
            b.y += b.vy * dt;
            b.angle += b.spin * dt;
        }
    }

    protected internal override void OnDraw(DrawContext ctx)
    {
        float fade = _life <= 0f ? 0f : Math.Clamp((_life - _age) / 0.8f, 0f, 1f);
        for (int i = 0; i < _bits.Length; i++)
        {
            ref var b = ref _bits[i];
            var c = b.color.WithOpacity(fade);
            float x = b.x, y = -b.y; // node space is y down
            if (b.round) { ctx.Circle(x, y, b.size * 0.4f, c); continue; }
            // a paper strip turning: its visible width follows the turn
            float w = b.size * MathF.Abs(MathF.Cos(b.angle * MathF.PI / 180f)) + 2f;
            ctx.FillRect(x - w / 2f, y - b.size * 0.3f, w, b.size * 0.6f, c);
        }
    }

    private float Next()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / (float)0x1000000;
    }
}
