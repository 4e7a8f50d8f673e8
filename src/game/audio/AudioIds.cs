using System.Text;

namespace Kelbrine.Audio;

/// <summary>Turns the name of an event, bank or bus into the number by which the game calls it.</summary>
public static class AudioIds
{
    /// <summary>The 32-bit FNV-1 hash of the lower-cased name: "play_mx_menu" gives <see cref="Musics.PlayMxMenu"/>.</summary>
    public static uint Hash(string name)
    {
        var hash = 2166136261u;
        foreach (var value in Encoding.UTF8.GetBytes(name.ToLowerInvariant()))
        {
            hash = unchecked(hash * 16777619u) ^ value;
        }

        return hash;
    }

    /// <summary>The names and numbers of the constants of the given tables, in their order.</summary>
    public static List<(string Name, uint Value)> List(params Type[] tables) =>
        [.. tables.SelectMany(table => table.GetFields()).Select(field => (field.Name, (uint)field.GetValue(null)!))];
}
