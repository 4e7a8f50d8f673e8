using Kelbrine.Meta.Teams;

namespace Kelbrine.Playtest;

/// <summary>The teams screen of a player in a team, its chat of two hundred lines scrolling up and down.</summary>
internal sealed class TeamChatScenario : BenchScenario
{
    private const int Lines = 200;
    private const float StepPerFrame = 24;

    private RecyclingList? _list;
    private float _direction = -1;

    public override int Order => 5;

    public override string Name => "team-chat";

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
        _list = chat.myScroller;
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
