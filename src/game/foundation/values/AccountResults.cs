using Quorvane.Platform;

namespace Kelbrine.Foundation;

/// <summary>How linking the account to a sign-in ended.</summary>
public sealed record AssociationResult(IAccountAssociationError? Error = null)
{
    public bool Success => Error is null;
}

/// <summary>How recovering an account through a sign-in ended.</summary>
public sealed record AccountRecoveryResult(IPlatformPlayer? Player, IAccountRecoveryError? Error = null)
{
    public bool Success => Error is null && Player is not null;
}
