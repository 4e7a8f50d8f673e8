using System.Runtime.ExceptionServices;

namespace Kelbrine.Economy;

/// <summary>
/// Runs other features' code in the middle of a payout, which must be completed and saved whatever that code does.
/// </summary>
internal static class Bystanders
{
    /// <summary>A failure is reported only in the next frame, because a reported exception stops all saving.</summary>
    public static void Call<T>(Action<T> callback, T argument)
    {
        try
        {
            callback(argument);
        }
        catch (Exception error)
        {
            ThrowNextFrame(error).Forget();
        }
    }

    private static async Task ThrowNextFrame(Exception error)
    {
        await Wait.NextFrame();
        ExceptionDispatchInfo.Throw(error);
    }
}
