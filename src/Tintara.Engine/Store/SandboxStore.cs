using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Tintara.Platform.Store;

/// <summary>What the sandbox store does with a purchase the player confirmed.</summary>
public enum SandboxOutcome
{
    Approve,
    Decline,
    Pending,
}

/// <summary>A purchase the sandbox store asks the player to confirm: the product, its price, and the answer.</summary>
public sealed record SandboxConfirmation(string ProductId, StoreProductKind Kind, string Price, Action<bool> Answer);

/// <summary>
/// The desktop's store: no money changes hands. Each purchase is confirmed by the player in a dialog the game
/// shows (<see cref="Confirm"/>), then approved, declined or left pending as <see cref="Outcome"/> says. Receipts
/// are JSON files in a folder of the store's own, signed with a key. The key and the store's own record of every
/// purchase it made (its journal, signed with the same key) are kept per install outside that folder
/// (<see cref="DefaultKeyDirectory"/>, readable by the user alone): the journal decides what a receipt's state
/// is, so a receipt the store did not make itself (one copied from elsewhere, or forged) is refused, and a paid
/// or pending receipt saved away and put back after the purchase was finished grants nothing again. A paid
/// purchase stays "paid" until the game has stored its grant; such purchases are delivered again when the store
/// starts. A consumable is used up once granted; an owned non-consumable keeps its receipt, cannot be bought
/// again and is what a restore finds.
/// </summary>
public sealed class SandboxStore : IStore
{
    public const string ReceiptFolder = "receipts";
    public const string KeyFile = "sandbox.key";
    public const string JournalFile = "journal.json";

    private const string Paid = "paid";
    private const string PendingState = "pending";
    private const string Finished = "finished";
    private const string Declined = "declined";

    private readonly string _dir;
    private readonly string _keyDir;
    private Dictionary<string, Receipt> _journal = new(StringComparer.Ordinal);
    private readonly List<StoreProduct> _products = new();
    private readonly Dictionary<string, StoreProductDefinition> _defs = new(StringComparer.Ordinal);
    private IStoreListener? _listener;
    private byte[]? _key;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public SandboxStore(string storeDirectory, SandboxOutcome outcome = SandboxOutcome.Approve, string? keyDirectory = null)
    {
        _dir = storeDirectory;
        _keyDir = keyDirectory ?? DefaultKeyDirectory(storeDirectory);
        Outcome = outcome;
    }

    /// <summary>The store's folder (apart from the game's data folder).</summary>
    public string Directory => _dir;

    /// <summary>Where the key and the journal are kept (outside <see cref="Directory"/>).</summary>
    public string KeyDirectory => _keyDir;

    /// <summary>The per-install folder of the key and journal of the store in <paramref name="storeDirectory"/>:
    /// under the user's configuration folder, one per store folder.</summary>
    public static string DefaultKeyDirectory(string storeDirectory)
    {
        string config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } x && Path.IsPathFullyQualified(x)
            ? x
            : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(config)) config = Path.Combine(Path.GetTempPath(), "tintara-config");
        string id = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(storeDirectory))))[..16];
        return Path.Combine(config, "tintara", "sandbox-store", id);
    }

    /// <summary>What happens to a confirmed purchase.</summary>
    public SandboxOutcome Outcome { get; set; }

    /// <summary>Shows the confirmation to the player; without one every purchase is cancelled.</summary>
    public Action<SandboxConfirmation>? Confirm { get; set; }

    public bool IsInitialized { get; private set; }
    public IReadOnlyList<StoreProduct> Products => _products;

    public StoreProduct? Find(string productId)
    {
        foreach (var p in _products)
            if (p.Id == productId) return p;
        return null;
    }

    public void Initialize(IReadOnlyList<StoreProductDefinition> products, IStoreListener listener)
    {
        _listener = listener;
        try
        {
            System.IO.Directory.CreateDirectory(Path.Combine(_dir, ReceiptFolder));
            CreatePrivateDirectory(_keyDir);
            _key = LoadOrCreateKey();
            _journal = LoadJournal();
            AdoptOldReceipts();
            MirrorJournal();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Sandbox store folder " + _dir + " cannot be used: " + e.Message);
            listener.OnInitializeFailed(StoreFailure.PurchasingUnavailable);
            return;
        }
        _products.Clear();
        _defs.Clear();
        foreach (var d in products)
        {
            if (_defs.ContainsKey(d.Id)) continue;
            _defs[d.Id] = d;
            _products.Add(new StoreProduct(d.Id, d.Kind) { LocalizedPriceString = d.Price });
        }
        IsInitialized = true;
        RefreshOwnership();
        listener.OnInitialized();
        ResolvePending();
        DeliverPaid();
    }

    /// <summary>Settles purchases left pending by the current <see cref="Outcome"/>: approved ones are delivered,
    /// declined ones reported as failed; with Pending they wait on.</summary>
    public void ResolvePending()
    {
        if (!IsInitialized || Outcome == SandboxOutcome.Pending) return;
        foreach (var r in ReadReceipts())
        {
            if (r.state != PendingState) continue;
            if (Outcome == SandboxOutcome.Approve)
            {
                r.state = Paid;
                WriteReceipt(r);
                Log.Info("Sandbox store: pending purchase " + r.transactionId + " approved");
            }
            else
            {
                r.state = Declined;
                WriteReceipt(r);
                Log.Info("Sandbox store: pending purchase " + r.transactionId + " declined");
                _listener?.OnPurchaseFailed(r.productId, StoreFailure.PaymentDeclined);
            }
        }
        RefreshOwnership();
    }

    public void InitiatePurchase(string productId)
    {
        var listener = _listener;
        if (listener == null) return;
        if (!IsInitialized)
        {
            listener.OnPurchaseFailed(productId, StoreFailure.PurchasingUnavailable);
            return;
        }
        var product = Find(productId);
        if (product == null)
        {
            listener.OnPurchaseFailed(productId, StoreFailure.ProductUnavailable);
            return;
        }
        if (!product.AvailableToPurchase)
        {
            Log.Info("Sandbox store: " + productId + " is owned already and is not sold again");
            listener.OnPurchaseFailed(productId, StoreFailure.ProductUnavailable);
            return;
        }
        foreach (var r in ReadReceipts())
        {
            if (r.productId == productId && r.state == PendingState)
            {
                listener.OnPurchaseFailed(productId, StoreFailure.ExistingPurchasePending);
                return;
            }
        }
        var confirm = Confirm;
        if (confirm == null)
        {
            listener.OnPurchaseFailed(productId, StoreFailure.UserCancelled);
            return;
        }
        confirm(new SandboxConfirmation(productId, product.Kind, product.LocalizedPriceString, ok => OnConfirmed(product, ok)));
    }

    private void OnConfirmed(StoreProduct product, bool ok)
    {
        var listener = _listener;
        if (listener == null) return;
        if (!ok)
        {
            listener.OnPurchaseFailed(product.Id, StoreFailure.UserCancelled);
            return;
        }
        switch (Outcome)
        {
            case SandboxOutcome.Decline:
                Log.Info("Sandbox store: purchase of " + product.Id + " declined");
                listener.OnPurchaseFailed(product.Id, StoreFailure.PaymentDeclined);
                return;
            case SandboxOutcome.Pending:
                if (!WriteReceipt(NewReceipt(product, PendingState)))
                {
                    listener.OnPurchaseFailed(product.Id, StoreFailure.StorageFull);
                    return;
                }
                Log.Info("Sandbox store: purchase of " + product.Id + " left pending");
                RefreshOwnership();
                listener.OnPurchaseDeferred(product.Id);
                return;
            default:
                var r = NewReceipt(product, Paid);
                // a purchase the store cannot record is not made: nothing is paid, and the player is told
                if (!WriteReceipt(r))
                {
                    listener.OnPurchaseFailed(product.Id, StoreFailure.StorageFull);
                    return;
                }
                RefreshOwnership();
                Deliver(r);
                return;
        }
    }

    private Receipt NewReceipt(StoreProduct product, string state) => new()
    {
        transactionId = "SBX-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(10)),
        productId = product.Id,
        kind = product.Kind.ToString(),
        state = state,
        purchasedAt = Clock.UtcNow.ToString("o", CultureInfo.InvariantCulture),
    };

    private void DeliverPaid()
    {
        foreach (var r in ReadReceipts())
            if (r.state == Paid) Deliver(r);
    }

    private void Deliver(Receipt r)
    {
        var listener = _listener;
        if (listener == null) return;
        if (!Enum.TryParse<StoreProductKind>(r.kind, out var kind)) kind = StoreProductKind.Consumable;
        DateTime at = DateTime.TryParse(r.purchasedAt, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t : Clock.UtcNow;
        bool processed;
        try { processed = listener.ProcessPurchase(new StorePurchase(r.transactionId, r.productId, kind, at)); }
        catch (Exception e)
        {
            Log.Error("Sandbox store: the game failed on purchase " + r.transactionId + ": " + e.Message);
            processed = false;
        }
        if (!processed) return; // stays paid: delivered again at the next start
        r.state = Finished;
        WriteReceipt(r);
        RefreshOwnership();
    }

    /// <summary>Owned non-consumables are not for sale again and show a receipt.</summary>
    private void RefreshOwnership()
    {
        var receipts = ReadReceipts();
        foreach (var p in _products)
        {
            bool owned = false, held = false;
            DateTime? bought = null;
            foreach (var r in receipts)
            {
                if (r.productId != p.Id) continue;
                bool counts = r.state is Paid or Finished;
                if (!counts) continue;
                if (p.Kind == StoreProductKind.NonConsumable) { owned = true; held = true; }
                else if (r.state == Paid) held = true;
                if (DateTime.TryParse(r.purchasedAt, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t)) bought = t;
            }
            p.HasReceipt = held;
            p.AvailableToPurchase = !owned;
            p.PurchaseDateUtc = held ? bought : null;
        }
    }

    // ----- receipts on disk -----

    private sealed class Receipt
    {
        public string transactionId { get; set; } = "";
        public string productId { get; set; } = "";
        public string kind { get; set; } = "";
        public string state { get; set; } = "";
        public string purchasedAt { get; set; } = "";
        public string signature { get; set; } = "";
    }

    private string Sign(Receipt r)
    {
        string canonical = string.Join('\n', r.transactionId, r.productId, r.kind, r.state, r.purchasedAt);
        return Convert.ToHexString(HMACSHA256.HashData(_key!, Encoding.UTF8.GetBytes(canonical)));
    }

    // A store of an earlier build kept its key beside the receipts and no journal: the receipts that key signed
    // are taken into the journal once, signed again with the key kept apart, and the old key is removed.
    private void AdoptOldReceipts()
    {
        string oldKeyPath = Path.Combine(_dir, KeyFile);
        if (!File.Exists(oldKeyPath)) return;
        byte[] oldKey = File.ReadAllBytes(oldKeyPath);
        var key = _key;
        if (oldKey.Length >= 32 && !File.Exists(Path.Combine(_keyDir, JournalFile)))
        {
            foreach (string file in System.IO.Directory.GetFiles(Path.Combine(_dir, ReceiptFolder), "*.json"))
            {
                try
                {
                    var r = JsonSerializer.Deserialize<Receipt>(File.ReadAllText(file));
                    if (r == null || !IsTransactionId(r.transactionId) || Path.GetFileNameWithoutExtension(file) != r.transactionId) continue;
                    _key = oldKey;
                    bool signed = CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(r.signature ?? ""), Encoding.ASCII.GetBytes(Sign(r)));
                    _key = key;
                    if (signed) WriteReceipt(r);
                }
                catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException) { }
                finally { _key = key; }
            }
            if (_journal.Count == 0) SaveJournal();
            Log.Info("Sandbox store: " + _journal.Count.ToString(CultureInfo.InvariantCulture) + " receipts of the earlier key taken over");
        }
        File.Delete(oldKeyPath);
    }

    // A stop between the journal's write and the receipt's leaves the file behind: it is written again from the journal.
    private void MirrorJournal()
    {
        foreach (var r in _journal.Values)
        {
            string path = Path.Combine(_dir, ReceiptFolder, r.transactionId + ".json");
            Receipt? onDisk = null;
            try { if (File.Exists(path)) onDisk = JsonSerializer.Deserialize<Receipt>(File.ReadAllText(path)); }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException) { }
            if (onDisk?.state == r.state && onDisk.signature == r.signature) continue;
            WriteAtomically(path, JsonSerializer.SerializeToUtf8Bytes(r, new JsonSerializerOptions { WriteIndented = true }));
        }
    }

    private static Receipt Copy(Receipt r) => new()
    {
        transactionId = r.transactionId, productId = r.productId, kind = r.kind, state = r.state,
        purchasedAt = r.purchasedAt, signature = r.signature,
    };

    private static void CreatePrivateDirectory(string dir)
    {
        System.IO.Directory.CreateDirectory(dir);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private sealed class Journal
    {
        public List<Receipt> purchases { get; set; } = new();
        public string signature { get; set; } = "";
    }

    private string SignJournal(IEnumerable<Receipt> purchases)
        => Convert.ToHexString(HMACSHA256.HashData(_key!, JsonSerializer.SerializeToUtf8Bytes(purchases.ToList())));

    private Dictionary<string, Receipt> LoadJournal()
    {
        var map = new Dictionary<string, Receipt>(StringComparer.Ordinal);
        string path = Path.Combine(_keyDir, JournalFile);
        if (!File.Exists(path)) return map;
        try
        {
            var j = JsonSerializer.Deserialize<Journal>(File.ReadAllText(path));
            if (j == null || !CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(j.signature ?? ""), Encoding.ASCII.GetBytes(SignJournal(j.purchases))))
            {
                Log.Error("Sandbox store journal is damaged or was edited; the receipts it held grant nothing");
                return map;
            }
            foreach (var r in j.purchases) map[r.transactionId] = r;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("Sandbox store journal cannot be read (" + e.Message + "); the receipts it held grant nothing");
        }
        return map;
    }

    private void SaveJournal()
    {
        var purchases = _journal.Values.OrderBy(r => r.transactionId, StringComparer.Ordinal).ToList();
        var j = new Journal { purchases = purchases, signature = SignJournal(purchases) };
        WritePrivately(Path.Combine(_keyDir, JournalFile), JsonSerializer.SerializeToUtf8Bytes(j, new JsonSerializerOptions { WriteIndented = true }));
    }

    private byte[] LoadOrCreateKey()
    {
        string path = Path.Combine(_keyDir, KeyFile);
        if (File.Exists(path))
        {
            byte[] k = File.ReadAllBytes(path);
            if (k.Length >= 32) return k;
            Log.Error("Sandbox store key is damaged; receipts signed with it can no longer be read");
        }
        byte[] key = RandomNumberGenerator.GetBytes(32);
        string temp = path + "." + Convert.ToHexString(RandomNumberGenerator.GetBytes(4)) + ".tmp";
        using (var fs = new FileStream(temp, PrivateFile(FileMode.CreateNew)))
        {
            fs.Write(key, 0, key.Length);
            fs.Flush(flushToDisk: true);
        }
        try
        {
            // a store starting at the same moment may have made its key first: that key wins
            if (File.Exists(path) && new FileInfo(path).Length >= 32)
            {
                File.Delete(temp);
                return File.ReadAllBytes(path);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (IOException)
        {
            if (File.Exists(temp)) File.Delete(temp);
            return File.ReadAllBytes(path);
        }
        return key;
    }

    private static bool IsTransactionId(string id)
        => id.Length is > 4 and < 64 && id.StartsWith("SBX-", StringComparison.Ordinal)
           && id.AsSpan(4).IndexOfAnyExcept("0123456789ABCDEF") < 0;

    private List<Receipt> ReadReceipts()
    {
        var list = new List<Receipt>();
        if (_key == null) return list;
        string folder = Path.Combine(_dir, ReceiptFolder);
        string[] files;
        try { files = System.IO.Directory.GetFiles(folder, "*.json"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return list; }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            Receipt? r = null;
            string problem = "";
            try
            {
                r = JsonSerializer.Deserialize<Receipt>(File.ReadAllText(file));
                if (r == null) problem = "empty";
                else if (!IsTransactionId(r.transactionId) || Path.GetFileNameWithoutExtension(file) != r.transactionId) problem = "wrong transaction id";
                else if (!_defs.ContainsKey(r.productId)) problem = "unknown product " + r.productId;
                else if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(r.signature ?? ""), Encoding.ASCII.GetBytes(Sign(r)))) problem = "signature does not match";
                else if (!_journal.TryGetValue(r.transactionId, out var made) || made.productId != r.productId) problem = "not a purchase of this store";
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
            {
                problem = e.Message;
            }
            if (problem.Length > 0 || r == null)
            {
                if (_reported.Add(file))
                    Log.Error("Sandbox store: receipt " + Path.GetFileName(file) + " refused (" + problem + "); it grants nothing");
                continue;
            }
        }
        // the store's own record says what became of each purchase, whatever a file says
        foreach (var made in _journal.Values)
            if (_defs.ContainsKey(made.productId)) list.Add(made);
        // oldest purchase first, as a store lists its history
        list.Sort((a, b) => string.CompareOrdinal(a.purchasedAt, b.purchasedAt));
        return list;
    }

    /// <summary>Records a receipt: the journal first (it decides; a receipt on disk it does not hold is refused),
    /// then the receipt's file. False (logged, the journal as it was) when the journal cannot be written, as on a
    /// full disk; a receipt file that cannot be written is written again from the journal at the next start.</summary>
    private bool WriteReceipt(Receipt r)
    {
        r.signature = Sign(r);
        _journal.TryGetValue(r.transactionId, out var before);
        _journal[r.transactionId] = Copy(r);
        try { SaveJournal(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (before != null) _journal[r.transactionId] = before;
            else _journal.Remove(r.transactionId);
            Log.Error("Sandbox store: purchase " + r.transactionId + " cannot be recorded: " + e.Message);
            return false;
        }
        string path = Path.Combine(_dir, ReceiptFolder, r.transactionId + ".json");
        try { WriteAtomically(path, JsonSerializer.SerializeToUtf8Bytes(r, new JsonSerializerOptions { WriteIndented = true })); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Sandbox store: receipt " + r.transactionId + " cannot be written (" + e.Message + "); the journal holds it");
        }
        return true;
    }

    private static FileStreamOptions PrivateFile(FileMode mode)
    {
        var o = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) o.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return o;
    }

    private static void WritePrivately(string path, byte[] bytes)
    {
        string temp = path + ".tmp";
        using (var fs = new FileStream(temp, PrivateFile(FileMode.Create)))
        {
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        string temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
