/*
 * Builds the column of cheat buttons and routes each click to the current level. The session is
 * fetched through a delegate at click time, so one set of buttons serves whichever level is
 * running, and a click without a level does nothing. Finish unfolds a second row with the ways to
 * end the level, and picking one of them folds it away again.
 */
using Kelbrine.UI;

namespace Kelbrine.Gameplay;

/// <summary>The cheats of a level. They are always wired, and shown only in a game started with --debug.</summary>
public sealed class HudDebugControls : Column
{
    private readonly Row _finishOptions;

    public HudDebugControls(Func<GameSession?> session, Action openDebugger) : base(spacing: 4)
    {
        Active = Host.IsDebug;
        DebuggerButton = Button(nameof(DebuggerButton), "Debug", _ => openDebugger());
        // Held in a local because the Finish handler below relabels it; its caption stays empty
        // until Finish is first pressed.
        var finishOutOfMoves = Button("FinishOOMButton", "", level => Finish(level.CheatOutOfMoves));
        _finishOptions = Add(new Row(4)
        {
            Button("FinishWinButton", "Win", level => Finish(level.CheatWin)),
            Button("FinishFailButton", "Fail", level => Finish(level.CheatFail)),
            finishOutOfMoves,
        }.Inactive());
        Add(new Row(4)
        {
            Button("PreviousLevelButton", "Prev", level => level.SessionScene.DebugPreviousLevel()),
            Button("RestartButton", "Restart", level => level.SessionScene.DebugRestart()),
            Button("NextLevelButton", "Next", level => level.SessionScene.DebugNextLevel()),
            DebuggerButton,
            Button("FinishButton", "Finish", _ =>
            {
                // The count is read at each press, the one that folds the row away included, so
                // the label is current whenever the row opens.
                finishOutOfMoves.Label.SetNonLocalized($"OOM\n{this.Service<ILevelExchangeManager>().GetConsecutiveFailCount()}");
                _finishOptions.Active = !_finishOptions.Active;
            }),
            LevelName,
        });

        // Every button made here needs a session, even those whose action ignores it: without one,
        // neither the debugger nor the finish options open.
        TextButton Button(string name, string caption, Action<GameSession> action)
        {
            var button = new TextButton(null, KitColor.Grey, 132, 64) { Name = name, IsDebugButton = true };
            button.Label.SetNonLocalized(caption);
            button.Clicked += () =>
            {
                if (session() is { } level)
                {
                    action(level);
                }
            };
            return button;
        }
    }

    public TextButton DebuggerButton { get; }

    public Label LevelName { get; } = new Label("", TextStyles.Outlined with { Size = 30 }).Sized(120, 48);

    public void CloseFinishOptions() => _finishOptions.Active = false;

    private void Finish(Action cheat)
    {
        cheat();
        CloseFinishOptions();
    }
}
