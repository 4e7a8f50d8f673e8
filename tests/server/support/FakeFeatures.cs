/*
 * Lets one plain object answer for several game interfaces without implementing them. As wraps it
 * in a proxy that forwards each call to the public member of the same name, so proxies made from
 * one object share its lists and values, and a test can read there what the game did.
 */
using System.Reflection;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;

namespace Kelbrine.Server.Tests;

/// <summary>Stands where the consent, the inventory, the save and the profile would, and notes what is asked of them.</summary>
internal sealed class FakeFeatures
{
    public ManagerState ManagerState => ManagerState.Ready;

    public string PlayerName { get; set; } = "Ann";

    public DateTime? CreationDate { get; private set; }

    /// <summary>
    /// Follows from the date, so it turns true as soon as SetAccountCreationDate has been called.
    /// </summary>
    public bool AccountCreationDateIsSynced => CreationDate is not null;

    public List<string> Committed { get; } = [];

    public List<string> Receipts { get; } = [];

    public List<string> Paid { get; } = [];

    public bool IsWiped { get; private set; }

    /// <summary>This object as an interface, of which it needs only the members that get called.</summary>
    public T As<T>()
    {
        var proxy = DispatchProxy.Create<T, ByName>();
        ((ByName)(object)proxy!).Target = this;
        return proxy;
    }

    public Dictionary<string, string?> GetLocalMetadata() => new() { ["TeamId"] = null };

    public void SetAccountCreationDate(DateTime date) => CreationDate = date;

    public bool HasReceipt(string receipt) => Receipts.Contains(receipt);

    /// <summary>
    /// Notes the receipt, after which HasReceipt finds it, and returns one token per resource, in
    /// order. Committed fills here and Paid only when a token is submitted, so tests can tell the
    /// two steps apart.
    /// </summary>
    public List<InventoryTransactionToken> CommitWithReceipt(IReadOnlyList<ResourceData> resources, string reason, string receipt)
    {
        Receipts.Add(receipt);
        Committed.AddRange(resources.Select(resource => resource.ToString()));
        return [.. resources.Select(resource => new InventoryTransactionToken(0, new(resource, reason)))];
    }

    public bool Submit(InventoryTransactionToken token)
    {
        Paid.Add(token.Data.ResourceData.ToString());
        return true;
    }

    public void DisableSyncAndDeleteAll() => IsWiped = true;

    internal class ByName : DispatchProxy
    {
        public FakeFeatures? Target { get; set; }

        /// <summary>
        /// Matches by name alone, so a property works through its getter and overloads must be
        /// avoided. Arguments beyond those the member here declares are cut off, which lets it
        /// leave out trailing parameters of the interface. A name without a public member throws,
        /// so a new dependency of the game shows by name.
        /// </summary>
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) =>
            typeof(FakeFeatures).GetMethod(targetMethod!.Name) is { } method
                ? method.Invoke(Target, args![..method.GetParameters().Length])
                : throw new NotSupportedException(targetMethod.Name);
    }
}
