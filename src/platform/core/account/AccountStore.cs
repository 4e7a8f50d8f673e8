using System.Diagnostics.CodeAnalysis;
using Newtonsoft.Json;
using Quorvane.Platform.Basics;

namespace Quorvane.Platform;

/// <summary>The account on this device: its token in the vault, and the rest in a file.</summary>
public sealed class AccountStore(IFilePersistency file, TokenVault tokens)
{
    public const string FileName = "platform_account_manager.json";

    public TokenVault Tokens => tokens;

    /// <summary>A new account that could not be written. The service gives its token only once, so it waits here.</summary>
    public PlayerAccount? Unsaved { get; set; }

    /// <summary>Account ids name folders, so nothing but a UUID passes.</summary>
    public static bool IsAccountId([NotNullWhen(true)] string? id) => UUIDValidator.IsValidUUID(id) && id[^1] != '\n';

    /// <summary>Whether an answer of the service holds an account that can be signed in with.</summary>
    public static bool IsUsable([NotNullWhen(true)] IPlayerAccount? account) =>
        IsAccountId(account?.Id) && !string.IsNullOrEmpty(account.SecurityToken) && !account.SecurityToken.Any(char.IsControl);

    public PlayerAccount? Read()
    {
        if (Unsaved is not null || ReadFile() is not { } stored)
        {
            return Unsaved;
        }

        if (stored.SecurityToken is null)
        {
            return stored with { SecurityToken = tokens.Get(stored.Id) };
        }

        // Older versions kept the token in the file.
        TryWrite(stored, out _);
        return stored;
    }

    /// <summary>The account with this id. A file that holds another is deleted; the token alone is enough to sign in.</summary>
    public PlayerAccount? ReadOwn(string tenantId, string accountId)
    {
        var stored = Read();
        if (stored?.Id == accountId)
        {
            return stored;
        }

        Delete();
        return tokens.Get(accountId) is { } token
            ? new PlayerAccount { TenantId = tenantId, Id = accountId, SecurityToken = token }
            : null;
    }

    public bool TryWrite(PlayerAccount account, [NotNullWhen(false)] out Exception? failure)
    {
        try
        {
            tokens.Set(account.Id, account.SecurityToken);
            file.Write(account with { SecurityToken = null });
            (Unsaved, failure) = (null, null);
            return true;
        }
        catch (Exception error) when (error.IsIoError())
        {
            failure = error;
            return false;
        }
    }

    public void Delete()
    {
        Unsaved = null;
        file.Delete();
    }

    private PlayerAccount? ReadFile()
    {
        try
        {
            return file.Read<PlayerAccount>() is { } stored && IsAccountId(stored.Id) ? stored : null;
        }
        catch (JsonException)
        {
            Log.Warning($"[Account Manager] Ignoring the unreadable {FileName}.");
            return null;
        }
    }
}
