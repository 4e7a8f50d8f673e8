using Quorvane.Platform.Basics;

namespace Quorvane.Platform.Storefront.Providers;

/// <summary>The paid orders whose content the device has given already, by transaction id.</summary>
public interface IDeliveredOrders
{
    bool Contains(string transactionId);

    void Add(string transactionId);

    /// <summary>
    /// Takes the delivery of an order for the caller, unless its content was given already or is being given now.
    /// The caller then either gives the content and calls <see cref="Add"/>, or calls <see cref="Release"/>.
    /// </summary>
    bool TryReserve(string transactionId);

    /// <summary>Gives up a reservation whose content could not be given, so that a later claim can give it.</summary>
    void Release(string transactionId);
}

/// <summary>Kept in a file, so that an order claimed only after a restart is not given a second time.</summary>
public sealed class DeliveredOrders : IDeliveredOrders
{
    private const int Kept = 1000;

    private readonly IFilePersistency _file;
    private readonly List<string> _ids;
    private readonly HashSet<string> _reserved = [];
    private readonly Lock _gate = new();

    public DeliveredOrders(IFilePersistency file)
    {
        _file = file;
        try
        {
            _ids = file.Read<List<string>>() ?? [];
        }
        catch (Exception error) when (error is Newtonsoft.Json.JsonException or IOException)
        {
            Log.Warning($"The list of delivered orders cannot be read: {error.Message}");
            _ids = [];
        }
    }

    public static string FilePath => Path.Combine(Host.DataFolder, "Production-Data", "store_delivered_orders.json");

    public bool Contains(string transactionId)
    {
        lock (_gate)
        {
            return _ids.Contains(transactionId);
        }
    }

    public bool TryReserve(string transactionId)
    {
        lock (_gate)
        {
            return !_ids.Contains(transactionId) && _reserved.Add(transactionId);
        }
    }

    public void Release(string transactionId)
    {
        lock (_gate)
        {
            _reserved.Remove(transactionId);
        }
    }

    public void Add(string transactionId)
    {
        lock (_gate)
        {
            _reserved.Remove(transactionId);
            if (_ids.Contains(transactionId))
            {
                return;
            }

            _ids.Add(transactionId);
            if (_ids.Count > Kept)
            {
                _ids.RemoveAt(0);
            }

            try
            {
                _file.Write(_ids);
            }
            catch (IOException error)
            {
                Log.Warning($"The delivered order {transactionId} is remembered for this run only: {error.Message}");
            }
        }
    }
}
