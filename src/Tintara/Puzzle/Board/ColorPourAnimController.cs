using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.UI;
using Tintara.Puzzle.Model;

namespace Tintara.Puzzle.Board;

/// <summary>
/// The pool of pour animations of one board: any number of pours run at once, each with its own animation tube. The pool
/// grows by one object only when every object is busy, and never shrinks.
/// </summary>
public sealed class ColorPourAnimController : Behaviour
{
    public static ColorPourAnimController? instance { get; private set; }

    public readonly List<ColorPourAnim> colorPourAnimObjsList = new(8);

    /// <summary>Parent of new pool objects (the pour layer above the tubes).</summary>
    public Node animObjsParent = null!;

    internal GameCoreManager board = null!;

    static ColorPourAnimController() => EngineStatics.Register(() => instance = null);

    public IBoardSounds sounds => board.sounds;
    public bool showSymbols => board.showSymbols;
    public TubeView? viewOf(Tube tube) => board.viewOf(tube);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts a pour on an idle pool object. <paramref name="orgPos"/> is accepted for form: the source's own resting position is used.</summary>
    public ColorPourAnim runAnimation(Vector3 orgPos, Tube firstTube, Tube nextTube, List<Liquid> moveColors, Action? onCompleted)
    {
        var anim = getFreeMergeAnimObjs();
        anim.runAnim(firstTube, nextTube, moveColors, onCompleted);
        return anim;
    }

    public bool isAnyAnimRunning()
    {
        for (int i = 0; i < colorPourAnimObjsList.Count; i++)
            if (colorPourAnimObjsList[i].isAnimRunning) return true;
        return false;
    }

    /// <summary>Segments that the running pours from <paramref name="source"/> have still to take out of it.</summary>
    public int segmentsStillLeaving(Tube source)
    {
        int n = 0;
        for (int i = 0; i < colorPourAnimObjsList.Count; i++)
        {
            var a = colorPourAnimObjsList[i];
            if (a.isAnimRunning && a.firstTube == source) n += a.colorObjList.Count;
        }
        return n;
    }

    public int runningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < colorPourAnimObjsList.Count; i++) if (colorPourAnimObjsList[i].isAnimRunning) n++;
            return n;
        }
    }

    /// <summary>The first idle pool object; when all are busy a new one is made and added to the end.</summary>
    public ColorPourAnim getFreeMergeAnimObjs()
    {
        for (int i = 0; i < colorPourAnimObjsList.Count; i++)
            if (!colorPourAnimObjsList[i].isAnimRunning) return colorPourAnimObjsList[i];
        var tube = new DummyTube(animObjsParent) { LocalPosition = new Vector3(0f, -3000f, 0f) };
        tube.SetSiblingIndex(6);
        tube.SetActive(false);
        var anim = new ColorPourAnim(this, tube);
        colorPourAnimObjsList.Add(anim);
        return anim;
    }

    /// <summary>Stops every pour at once, without callbacks (the level is being set up again).</summary>
    public void abortAll()
    {
        for (int i = 0; i < colorPourAnimObjsList.Count; i++) colorPourAnimObjsList[i].abort();
    }

    /// <summary>Every frame while a pour runs; nothing otherwise.</summary>
    protected internal override double SecondsUntilChange => isAnyAnimRunning() ? 0 : double.PositiveInfinity;

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < colorPourAnimObjsList.Count; i++)
        {
            var a = colorPourAnimObjsList[i];
            if (a.isAnimRunning) a.update(dt);
        }
    }
}
