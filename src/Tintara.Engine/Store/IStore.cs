namespace Tintara.Platform.Store;

/// <summary>How a store product is used up.</summary>
public enum StoreProductKind
{
    Consumable,
    NonConsumable,
    Subscription,
}

/// <summary>A product the game registers with the store: its id, its kind and the price text to show.</summary>
public sealed record StoreProductDefinition(string Id, StoreProductKind Kind, string Price = "");

/// <summary>What the store knows of one product.</summary>
public sealed class StoreProduct
{
    public StoreProduct(string id, StoreProductKind kind)
    {
        Id = id;
        Kind = kind;
    }

    public string Id { get; }
    public StoreProductKind Kind { get; }
    /// <summary>False for a non-consumable the player owns already.</summary>
    public bool AvailableToPurchase { get; internal set; } = true;
    /// <summary>True when the player holds a valid receipt (an owned non-consumable or an undelivered purchase).</summary>
    public bool HasReceipt { get; internal set; }
    public string LocalizedPriceString { get; internal set; } = "";
    /// <summary>Expiry of a subscription receipt (UTC), null for other kinds.</summary>
    public DateTime? SubscriptionExpiryUtc { get; internal set; }
    public DateTime? PurchaseDateUtc { get; internal set; }
}

/// <summary>A paid purchase handed to the game.</summary>
public sealed record StorePurchase(string TransactionId, string ProductId, StoreProductKind Kind, DateTime PurchasedAtUtc);

/// <summary>What the store tells the game (on the main thread).</summary>
public interface IStoreListener
{
    void OnInitialized();
    void OnInitializeFailed(string reason);
    /// <summary>A paid purchase, new or delivered again after an interruption. Answer true once its grant is
    /// stored: the store then finishes the transaction (a consumable is used up). Answer false to have it
    /// delivered again at the next start.</summary>
    bool ProcessPurchase(StorePurchase purchase);
    void OnPurchaseFailed(string productId, string reason);
    /// <summary>The purchase waits for approval outside the game; it is delivered when approved.</summary>
    void OnPurchaseDeferred(string productId);
}

/// <summary>The platform store as the game uses it.</summary>
public interface IStore
{
    void Initialize(IReadOnlyList<StoreProductDefinition> products, IStoreListener listener);
    bool IsInitialized { get; }
    IReadOnlyList<StoreProduct> Products { get; }
    StoreProduct? Find(string productId);
    void InitiatePurchase(string productId);
}

/// <summary>Failure reasons the store reports.</summary>
public static class StoreFailure
{
    public const string UserCancelled = "UserCancelled";
    public const string PaymentDeclined = "PaymentDeclined";
    public const string ProductUnavailable = "ProductUnavailable";
    public const string DuplicateTransaction = "DuplicateTransaction";
    public const string PurchasingUnavailable = "PurchasingUnavailable";
    public const string ExistingPurchasePending = "ExistingPurchasePending";
    /// <summary>The store could not be reached over the network.</summary>
    public const string NetworkUnavailable = "NetworkUnavailable";
    /// <summary>The store could not record the purchase (its storage is full): nothing was paid.</summary>
    public const string StorageFull = "StorageFull";
}
