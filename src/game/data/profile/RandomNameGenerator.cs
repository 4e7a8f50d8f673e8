/*
 * Builds a two-word name by drawing a first word and a noun independently and keeping the first
 * pair that fits the length limit. When all rounds miss, the last pair is cut to size, so the
 * number of draws is bounded. The word lists are only read, so calls share no changing state of
 * this class. Names are not compared with those given out before, so two players can get the same
 * one.
 */
using System.Security.Cryptography;

namespace Kelbrine.Data;

/// <summary>Makes up a name such as "Swift Otter" for a player who has not chosen one.</summary>
public static class RandomNameGenerator
{
    /// <summary>
    /// The space counts too: "Swift Otter" is 5 + 1 + 5 = 11 and passes, while "Extraordinary
    /// Tiger" is 13 + 1 + 5 = 19 and is drawn again.
    /// </summary>
    private const int MaxLength = 15;
    /// <summary>
    /// Has to stay at least 1: without a round the name would be empty and the cut after the loop
    /// would throw.
    /// </summary>
    private const int MaxRounds = 20;

    // A word that is listed twice is drawn twice as often.
    private static readonly string[] AdjectivesVerbs =
    [
        "Flying", "Happy", "Powerful", "Swift", "Bright", "Mighty", "Joyful", "Dynamic", "Brave", "Spirited", "Agile",
        "Courageous", "Fierce", "Energetic", "Radiant", "Fearless", "Vibrant", "Quick", "Electric", "Daring", "Tenacious",
        "Boundless", "Resilient", "Playful", "Lively", "Majestic", "Glowing", "Thundering", "Agile", "Thriving", "Nimble",
        "Roaring", "Zesty", "Sparkling", "Dynamic", "Valiant", "Vigorous", "Soaring", "Spirited", "Racing", "Steady", "Spry",
        "Robust", "Bold", "Enthusiastic", "Fearless", "Flashing", "Bursting", "Active", "Glorious", "Exuberant", "Exhilarating",
        "Vivid", "Stunning", "Blazing", "Epic", "Dynamic", "Invincible", "Epic", "Magnetic", "Radiant", "Zippy", "Exhilarating",
        "Exuberant", "Blazing", "Terrific", "Fantastic", "Thrilling", "Marvelous", "Dazzling", "Astounding", "Amazing",
        "Wonderful", "Stellar", "Phenomenal", "Incredible", "Sensational", "Outstanding", "Remarkable", "Extraordinary",
        "Impressive", "Magnificent", "Supreme", "Superb", "Splendid", "Excellent", "Grand", "Brilliant", "Fabulous",
        "Spectacular", "Glorious", "Majestic", "Miraculous", "Fantastic", "Breathtaking", "Astonishing", "Stupendous",
        "Unbelievable", "Masterful", "Awesome",
    ];

    /// <summary>
    /// The shortest first words have 4 letters, so a noun of more than 10 characters cannot pass
    /// the limit. "Bold Polar Bear" just fits with 4 + 1 + 10 = 15; "Caterpillar" has 11 and can
    /// only appear cut short.
    /// </summary>
    private static readonly string[] Nouns =
    [
        "Tiger", "Climber", "Panda", "Wolf", "Falcon", "Eagle", "Lion", "Dolphin", "Bear", "Horse", "Cheetah", "Hawk",
        "Panther", "Shark", "Dragon", "Phoenix", "Rhino", "Leopard", "Gazelle", "Jaguar", "Elephant", "Gorilla", "Bison",
        "Orca", "Lynx", "Owl", "Fox", "Unicorn", "Puma", "Kangaroo", "Cougar", "Octopus", "Seal", "Otter", "Koala", "Giraffe",
        "Zebra", "Camel", "Moose", "Hippo", "Sloth", "Polar Bear", "Raccoon", "Chimpanzee", "Tasmanian Devil", "Arctic Fox",
        "Hedgehog", "Lemur", "Meerkat", "Platypus", "Lizard", "Elephant", "Monkey", "Rabbit", "Coyote", "Squirrel", "Deer",
        "Penguin", "Beaver", "Ostrich", "Gibbon", "Marmoset", "Porcupine", "Ferret", "Walrus", "Antelope", "Alpaca", "Baboon",
        "Buffalo", "Caterpillar", "Cheetah", "Crab", "Cobra", "Dingo", "Dolphin", "Falcon", "Gazelle", "Hawk", "Hyena",
        "Jackal", "Jaguar", "Kangaroo", "Koala", "Lemur", "Lynx", "Magpie", "Mongoose", "Nightingale", "Ocelot", "Octopus",
        "Ostrich", "Panther", "Penguin", "Platypus", "Porcupine", "Quokka", "Quetzal", "Raccoon", "Raven", "Salamander",
        "Scorpion", "Seahorse", "Skunk", "Sparrow", "Tapir", "Toucan", "Vulture", "Wallaby", "Wombat", "Yak", "Zebra",
    ];

    public static string GenerateRandomName()
    {
        var name = "";
        for (var round = 0; round < MaxRounds; round++)
        {
            name = $"{Draw(AdjectivesVerbs)} {Draw(Nouns)}";
            if (name.Length <= MaxLength)
            {
                return name;
            }
        }

        // Reached only with a name longer than the limit, so the range is valid: "Extraordinary
        // Tiger" becomes "Extraordinary T".
        return name[..MaxLength];
    }

    // Not the game's own stream: records are also made on the thread that reads the save.
    private static string Draw(string[] words) => words[RandomNumberGenerator.GetInt32(words.Length)];
}
