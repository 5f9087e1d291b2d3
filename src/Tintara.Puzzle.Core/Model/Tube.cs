using System.Numerics;

namespace Tintara.Puzzle.Model;

/// <summary>
/// One tube of the board: four fixed segment slots, the occupied ones bottom first, its board place,
/// its lock counter (pours still streaming into it) and its one-time celebration flag.
/// Tubes are created once with the board and reused; no operation allocates.
/// </summary>
public sealed class Tube
{
    /// <summary>A tube holds exactly four segments.</summary>
    public const int Capacity = 4;

    /// <summary>How long the confetti of a solved tube stays visible, in seconds.</summary>
    public const float ConfettiSeconds = 3.5f;

    private readonly List<Liquid> _topRun = new(Capacity);

    public Tube()
    {
        allLiquidsList = new List<Liquid>(Capacity);
        for (int i = 0; i < Capacity; i++) allLiquidsList.Add(new Liquid(i));
        currentLiquidsList = new List<Liquid>(Capacity);
    }

    /// <summary>The four slots, bottom slot first.</summary>
    public readonly List<Liquid> allLiquidsList;

    /// <summary>The occupied slots, bottom first; the last one is the top segment.</summary>
    public readonly List<Liquid> currentLiquidsList;

    /// <summary>Position on the board (0, 1, 2 …); -1 while the tube has no place on the board.</summary>
    public int tubeId = -1;

    /// <summary>Resting position on the board, written by the layout.</summary>
    public Vector3 orgPos;

    /// <summary>Lock counter: pours still streaming into this tube. Never below 0.</summary>
    public int noOfAnimCount { get; private set; }

    /// <summary>Set once the celebration has played in this level.</summary>
    public bool isConffetiShown;

    /// <summary>How many pours currently stream into this tube (they share its stream picture).</summary>
    public int pourImageUsageCount { get; private set; }

    /// <summary>
    /// Raised by <see cref="checkAndShowCofetti"/> when the celebration is due: the view draws the tube in front,
    /// shows its confetti for <see cref="ConfettiSeconds"/> and plays the tube-fill confetti sound.
    /// </summary>
    public event Action<Tube>? celebrate;

    /// <summary>Number of segments in the tube.</summary>
    public int count => currentLiquidsList.Count;

    /// <summary>Gives the tube its place and content; <paramref name="colorList"/> is bottom first, entries after the fourth are ignored.</summary>
    public void initTube(IReadOnlyList<int> colorList, int index)
    {
        tubeId = index;
        currentLiquidsList.Clear();
        for (int i = 0; i < Capacity; i++)
        {
            var slot = allLiquidsList[i];
            slot.SetHeightScale(1f);
            if (i < colorList.Count)
            {
                slot.SetColor(colorList[i]);
                currentLiquidsList.Add(slot);
            }
            else
            {
                slot.SetColor(Liquid.Free);
            }
        }
    }

    /// <summary>Takes the tube off the board: no place, no content, no lock, no stream, celebration reset.</summary>
    public void resetTube()
    {
        initTube(Array.Empty<int>(), -1);
        noOfAnimCount = 0;
        pourImageUsageCount = 0;
        isConffetiShown = false;
    }

    /// <summary>New colours for the occupied slots, bottom first; the count must equal <see cref="count"/>.</summary>
    public void updateTube(ReadOnlySpan<int> colorList)
    {
        if (colorList.Length != currentLiquidsList.Count)
            throw new ArgumentException("updateTube needs one colour per segment", nameof(colorList));
        for (int i = 0; i < colorList.Length; i++) currentLiquidsList[i].SetColor(colorList[i]);
    }

    /// <summary>New colours for the occupied slots, bottom first; the count must equal <see cref="count"/>.</summary>
    public void updateTube(List<int> colorList) => updateTube(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colorList));

    /// <summary>Colour id of the top segment; -1 when empty.</summary>
    public int getTopColorId() => currentLiquidsList.Count == 0 ? Liquid.Free : currentLiquidsList[^1].colorId;

    /// <summary>Free places: 4 minus the number of segments.</summary>
    public int getCapacity() => Capacity - currentLiquidsList.Count;

    public bool isSpaceAvailable() => currentLiquidsList.Count < Capacity;

    /// <summary>Length of the top run of one colour, at most <paramref name="maxCount"/>; 0 for an empty tube.</summary>
    public int getTopRunCount(int maxCount)
    {
        int n = currentLiquidsList.Count;
        if (n == 0) return 0;
        int top = currentLiquidsList[n - 1].colorId;
        int run = 0;
        for (int i = n - 1; i >= 0 && run < maxCount && currentLiquidsList[i].colorId == top; i--) run++;
        return run;
    }

    /// <summary>
    /// The top run, top first, at most <paramref name="maxCount"/> segments; null for an empty tube.
    /// The list is owned by the tube and overwritten by the next call: copy it to keep it.
    /// </summary>
    public List<Liquid>? getTopColors(int maxCount)
    {
        if (currentLiquidsList.Count == 0) return null;
        getTopColors(maxCount, _topRun);
        return _topRun;
    }

    /// <summary>Writes the top run (top first, at most <paramref name="maxCount"/>) into <paramref name="into"/>; returns its length.</summary>
    public int getTopColors(int maxCount, List<Liquid> into)
    {
        into.Clear();
        int run = getTopRunCount(maxCount);
        int n = currentLiquidsList.Count;
        for (int i = 0; i < run; i++) into.Add(currentLiquidsList[n - 1 - i]);
        return run;
    }

    /// <summary>Four segments, all of one colour: a solved tube.</summary>
    public bool isSameColorsFilled() => currentLiquidsList.Count == Capacity && getTopRunCount(Capacity) == Capacity;

    /// <summary>Settled for the completion test: empty, or one colour with 1 or 4 segments.</summary>
    public bool isAllSameColorsAndCompleteFilled()
    {
        int n = currentLiquidsList.Count;
        if (n == 0) return true;
        int bottom = currentLiquidsList[0].colorId;
        for (int i = 1; i < n; i++)
            if (currentLiquidsList[i].colorId != bottom) return false;
        return n < 2 || n == Capacity;
    }

    /// <summary>Fills the lowest free slot with <paramref name="colorId"/>; with <paramref name="zeroScale"/> it starts at height 0.</summary>
    public Liquid addNewColor(int colorId, bool zeroScale)
    {
        for (int i = 0; i < Capacity; i++)
        {
            var slot = allLiquidsList[i];
            if (slot.id != Liquid.Free) continue;
            slot.SetColor(colorId);
            slot.SetHeightScale(zeroScale ? 0f : 1f);
            currentLiquidsList.Add(slot);
            return slot;
        }
        throw new InvalidOperationException("addNewColor on a full tube");
    }

    /// <summary>Frees the top slot.</summary>
    public void removeColor()
    {
        int n = currentLiquidsList.Count;
        if (n == 0) throw new InvalidOperationException("removeColor on an empty tube");
        currentLiquidsList[n - 1].SetColor(Liquid.Free);
        currentLiquidsList.RemoveAt(n - 1);
    }

    public void doLockTube() => noOfAnimCount++;

    public void unlockTube() { if (noOfAnimCount > 0) noOfAnimCount--; }

    public bool isTubeLocked() => noOfAnimCount != 0;

    /// <summary>
    /// The one-time celebration of a solved tube: when it has not played yet, the tube is solved and not locked,
    /// marks it shown, raises <see cref="celebrate"/> and returns true; otherwise does nothing and returns false.
    /// </summary>
    public bool checkAndShowCofetti()
    {
        if (isConffetiShown || !isSameColorsFilled() || isTubeLocked()) return false;
        isConffetiShown = true;
        celebrate?.Invoke(this);
        return true;
    }

    /// <summary>One more pour streams into this tube.</summary>
    public void setPourImageUsage() => pourImageUsageCount++;

    /// <summary>One pour stopped streaming; returns true when the stream picture must become transparent (count reached 0).</summary>
    public bool hidePourImage()
    {
        pourImageUsageCount--;
        if (pourImageUsageCount > 0) return false;
        pourImageUsageCount = 0;
        return true;
    }

    public bool isAlreadyPouring() => pourImageUsageCount > 0;

    /// <summary>The first segment, bottom first, whose height scale is at most <paramref name="scaleY"/>; null when none.</summary>
    public Liquid? getNextPourColor(float scaleY)
    {
        for (int i = 0; i < currentLiquidsList.Count; i++)
            if (currentLiquidsList[i].heightScale <= scaleY) return currentLiquidsList[i];
        return null;
    }
}
