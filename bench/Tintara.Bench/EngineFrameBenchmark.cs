/*
 * Builds a synthetic scene of grouped image, text and button nodes, sets endless tweens on some of
 * them and times whole frames. Setup creates the nodes first, then finds them again by child index
 * to attach the tweens, so the order of creation matters. It ends by running the same Frame method
 * that is measured, reusing one draw list throughout.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Platform.Rendering;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;

namespace Tintara.Bench;

/// <summary>One engine frame (Tick + BuildDrawList) with 500 active nodes and 200 running tweens, headless.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private HeadlessHost _host = null!;
    private DrawList _list = null!;

    private sealed class Spin : Behaviour
    {
        /// <summary>
        /// The angle comes from the clock, 20 degrees per second, so a spinning group moves its
        /// children on every frame.
        /// </summary>
        protected internal override void Update() => node.LocalEulerAngles = new Vector3(0, 0, Time.time * 20f);
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _list = new DrawList();
        int made = 0;
        // Each group counts itself and nine children, so 50 groups make exactly 500 nodes; every
        // fifth group spins, ten in all.
        for (int g = 0; g < 50; g++)
        {
            var group = new Node("group" + g) { LocalPosition = new Vector3(-500 + g * 20, -900 + g * 36, 0) };
            made++;
            if (g % 5 == 0) group.AddComponent<Spin>();
            for (int i = 0; i < 9 && made < 500; i++, made++)
            {
                Node n = (i % 3) switch
                {
                    0 => new ImageNode("img" + i, group, ImageShape.RoundedRect) { Size = new Vector2(60, 60) },
                    1 => new TextNode("txt" + i, group, "Label " + i, 32) { Size = new Vector2(200, 40) },
                    _ => new ButtonNode("btn" + i, group) { Size = new Vector2(120, 60) },
                };
                n.LocalPosition = new Vector3(i * 70, 0, 0);
            }
        }
        int tweens = 0;
        for (int g = 0; g < 50 && tweens < 200; g++)
        {
            // Relies on parentless nodes being the root's children in creation order, starting at
            // index 0.
            var group = _host.Root.GetChild(g);
            for (int i = 0; i < 4 && tweens < 200; i++, tweens++)
            {
                var n = group.GetChild(i);
                // Four tweens in each of 50 groups make 200, each on its own child; looping
                // without end keeps that number constant while frames are measured.
                switch (i)
                {
                    case 0: n.DOLocalMoveY(80, 1.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo); break;
                    case 1: n.DOScale(1.2f, 0.8f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo); break;
                    case 2: n.DOFade(0.4f, 1.1f).SetLoops(-1, LoopType.Yoyo); break;
                    default: n.DOLocalRotate(new Vector3(0, 180, 30), 2f).SetEase(Ease.OutElastic, 1f, 0.5f).SetLoops(-1, LoopType.Restart); break;
                }
            }
        }
        // 120 frames are two seconds of game time, as long as the longest tween's single pass.
        for (int i = 0; i < 120; i++) Frame(); // warm the pools and text layouts
    }

    [Benchmark]
    public int Frame()
    {
        // A fixed step advances the animation equally per frame, however long the frame really
        // takes.
        _host.Game.Tick(1.0 / 60.0);
        _host.Game.BuildDrawList(_list);
        return _list.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
