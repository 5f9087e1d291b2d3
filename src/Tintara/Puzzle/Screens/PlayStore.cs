using Tintara.Data;
using Tintara.Platform;

namespace Tintara.Puzzle.Screens;

/// <summary>Where the play screens meet the store: the purchase of a product, answered through a status
/// callback (100 bought, -100 not). Set by the store layer; without one the ad-free button does nothing.</summary>
public static class PlayStore
{
    public static Action<IAPProductDef, Action<int>>? buyProduct;

    static PlayStore() => EngineStatics.Register(() => buyProduct = null);
}
