using Kelbrine.UI;

namespace Kelbrine.Meta.Account;

/// <summary>The exceptions that had been logged when the debugger opened.</summary>
public sealed class ConsoleOutputCheatData(string exceptionLog) : CheatData(nameof(ConsoleOutputCheat))
{
    public string ExceptionLog { get; } = exceptionLog;
}

/// <summary>A text that scrolls.</summary>
public sealed class ConsoleOutputCheatView : CheatView
{
    private const float ListHeight = 480;

    public ConsoleOutputCheatView()
        : base("debugger.console") => Add(new ScrollList(ListHeight)).Rows.Add(ConsoleOutput);

    public KBRText ConsoleOutput { get; } = Texts.Styled(TextStyles.Caption.AlignedLeft(), null, ScrollList.RowWidth - 16);
}

/// <summary>Shows every distinct exception since the game started.</summary>
public sealed class ConsoleOutputCheat : Cheat<ConsoleOutputCheatView, ConsoleOutputCheatData>
{
    protected override void OnShow() => View.ConsoleOutput.SetPlayerText(Data?.ExceptionLog);
}
