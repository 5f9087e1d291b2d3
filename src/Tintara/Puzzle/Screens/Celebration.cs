using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;

namespace Tintara.Puzzle.Screens;

/// <summary>
/// The full-screen burst of confetti shown when a board is solved: a fixed set of paper pieces made once,
/// thrown up from the two lower corners and the top, falling under gravity while they flutter. Showing the
/// node starts a burst; nothing is made while it runs.
/// </summary>
public sealed class Celebration : Behaviour
{
    public const int PieceCount = 90;
    private const float Gravity = -1500f;

    private static readonly Rgba[] s_colours =
    {
        new(255, 84, 120), new(255, 196, 60), new(80, 200, 255), new(120, 230, 120),
        new(190, 120, 255), new(255, 140, 60), new(255, 255, 255),
    };

    private readonly ImageNode[] _pieces = new ImageNode[PieceCount];
    private readonly Vector2[] _velocity = new Vector2[PieceCount];
    private readonly float[] _spin = new float[PieceCount];
    private readonly float[] _flutter = new float[PieceCount];
    private static Random _random => GameRandom.Current;
    private float _age;

    /// <summary>Seconds since the current burst started.</summary>
    public float age => _age;

    /// <summary>Builds the hidden celebration layer under <paramref name="parent"/>.</summary>
    public static Celebration Create(Node parent)
    {
        var layer = new Node("newBlockCelebration", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        var c = layer.AddComponent<Celebration>();
        for (int i = 0; i < PieceCount; i++)
        {
            var piece = new ImageNode("Confetti", layer, i % 3 == 0 ? ImageShape.Circle : ImageShape.Rect)
            {
                BlocksRaycasts = false,
                Color = s_colours[i % s_colours.Length],
                Size = i % 3 == 0 ? new Vector2(22, 22) : new Vector2(18 + i % 4 * 4, 34 + i % 5 * 3),
            };
            c._pieces[i] = piece;
        }
        layer.SetActive(false);
        return c;
    }

    protected override void OnEnable() => Launch();

    private void Launch()
    {
        _age = 0;
        for (int i = 0; i < PieceCount; i++)
        {
            var p = _pieces[i];
            int source = i % 3;
            float x = source switch { 0 => -520f, 1 => 520f, _ => Range(-500, 500) };
            float y = source == 2 ? 1000f : -760f;
            p.LocalPosition = new Vector3(x, y, 0);
            p.LocalEulerAngles = new Vector3(0, 0, Range(0, 360));
            p.Opacity = 1f;
            _velocity[i] = source switch
            {
                0 => new Vector2(Range(250, 900), Range(1500, 2300)),
                1 => new Vector2(-Range(250, 900), Range(1500, 2300)),
                _ => new Vector2(Range(-150, 150), Range(-300, 0)),
            };
            _spin[i] = Range(-540, 540);
            _flutter[i] = Range(0, MathF.Tau);
        }
    }

    private float Range(float lo, float hi) => lo + (float)_random.NextDouble() * (hi - lo);

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0) return;
        _age += dt;
        float fade = _age < 2.2f ? 1f : MathF.Max(0f, 1f - (_age - 2.2f) / 0.8f);
        for (int i = 0; i < PieceCount; i++)
        {
            var p = _pieces[i];
            ref var v = ref _velocity[i];
            v.Y += Gravity * dt;
            if (v.Y < -420f) v.Y = -420f; // paper falls slowly once it has turned over
            v.X *= 1f - 0.9f * dt;
            var pos = p.LocalPosition;
            float sway = MathF.Sin(_age * 6f + _flutter[i]) * 60f;
            p.LocalPosition = new Vector3(pos.X + (v.X + sway) * dt, pos.Y + v.Y * dt, 0);
            var e = p.LocalEulerAngles;
            p.LocalEulerAngles = new Vector3(0, MathF.Abs(MathF.Sin(_age * 5f + _flutter[i])) * 70f, e.Z + _spin[i] * dt);
            p.Opacity = fade;
        }
    }
}
