namespace Kelbrine.Protocol;

/// <summary>What the cloud-save service takes in one request; its client splits what is larger.</summary>
public static class CloudSaveLimits
{
    /// <summary>The most accounts whose public documents one fetch may name.</summary>
    public const int MaxAccountsPerFetch = 500;
}
