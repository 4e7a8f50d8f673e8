namespace Kelbrine.Playtest;

/// <summary>
/// What the simulated player does in one kind of situation. Every class here that implements it is found by itself, and they
/// are asked in their order until one has acted.
/// </summary>
public interface IHabit
{
    const int Reminders = 50;
    const int Dialogs = 100;
    const int Tutorials = 200;
    const int Popups = 300;
    const int Level = 400;
    const int Menu = 500;

    int Order { get; }

    /// <summary>False, without touching anything, when the situation is not this habit's.</summary>
    bool TryAct(GameDriver driver);
}
