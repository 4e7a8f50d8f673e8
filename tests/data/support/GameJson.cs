using System.Runtime.CompilerServices;
using Quorvane.Platform.Basics;

namespace Kelbrine.Data.Tests;

internal static class GameJson
{
    /// <summary>The saves here are written and read with the resolver that the game sets at its start.</summary>
    [ModuleInitializer]
    internal static void UseTheGamesResolver() => DelegateContractResolver.UseByDefault();
}
