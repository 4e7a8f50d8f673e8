using Quorvane.Platform;

namespace Kelbrine.Data;

/// <summary>A save was written by a newer game than this one, which must be updated to read it.</summary>
public readonly record struct IncompatibleClientVersion(Version CurrentVersion, Version MinimumVersion)
{
    public IncompatibleClientVersion(IncompatibleDataException error)
        : this(error.ClientApplicationVersion, error.DataApplicationVersion)
    {
    }
}

/// <summary>A sign-in has switched the device to another account. A restart follows.</summary>
public readonly record struct AccountRecoveredEvent(string AccountId, ProviderType ProviderType);
