using Tintara.Platform;
using Tintara.Puzzle.Tutorial;

namespace Tintara.Puzzle.Board;

/// <summary>Keeps the tutorial's state in a key-value store under <see cref="TutorialFlow.StateKey"/>.</summary>
public sealed class PrefsTutorialStore(IKeyValueStore store) : ITutorialStateStore
{
    public int? ReadState() => store.HasKey(TutorialFlow.StateKey) ? store.GetInt(TutorialFlow.StateKey, 0) : null;

    public void WriteState(int state)
    {
        store.SetInt(TutorialFlow.StateKey, state);
        store.Save();
    }
}
