namespace Kelbrine.Playtest;

/// <summary>The teams screen of a player in a team, its chat of two hundred lines scrolling up and down.</summary>
internal class TeamChatScenario : BenchScenario
{
    private const int Lines = 200;
    private const float StepPerFrame = 24;

    private RecyclingList? _list;
    private float _direction = -1;

    public override int Order => 5;

    public override string Name => "team-chat";

    /// <summary>Whether the chat scrolls; at rest it is the screen's own cost, with the home world under it.</summary>
    protected virtual bool Scrolls => true;

    public override HeadlessHost Start()
    {
        var driver = Own(new GameDriver(new DriverOptions { Level = TeamSituations.TeamsLevel, SkipsTutorials = true }));
        var view = driver.OpenOwnTeam();
        var chat = view.MyTeamView.ChatController;
        var stored = chat.Lines.ToList();
        for (var i = 0; chat.GetNumberOfCells() < Lines && stored.Count > 0; i++)
        {
            chat.Add(stored[i % stored.Count]);
        }

        driver.Host.Advance(1);
        driver.WriteSaveNow();
        _list = Scrolls ? chat.myScroller : null;
        return driver.Host;
    }

    public override void Prepare(HeadlessHost host)
    {
        if (_list is null)
        {
            return;
        }

        var next = _list.ScrollPosition + (_direction * StepPerFrame);
        if (next <= 0 || next >= _list.ScrollSize)
        {
            _direction = -_direction;
        }

        _list.ScrollPosition = next;
    }
}

/// <summary>The same teams screen and chat, left alone.</summary>
internal sealed class TeamChatRestScenario : TeamChatScenario
{
    public override string Name => "team-chat-rest";

    protected override bool Scrolls => false;
}
