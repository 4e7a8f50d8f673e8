using Kelbrine.UI;

namespace Kelbrine.Meta.Teams;

/// <summary>
/// The mark on the teams tab: green with "1" when the player may ask for a life, red with the number of team mates' requests
/// that the player can answer. What it showed last is kept in the preferences, so that the next start shows it at once.
/// </summary>
public sealed class TeamPip : Node
{
    public const string PreferenceKey = "TeamsPipKey";
    public const int NoPipMark = -10;
    public const int GreenPipMark = -7;

    private readonly ClipPlayer _redPlayer;
    private readonly ClipPlayer _greenPlayer;
    private readonly Clip _redAnimation;
    private readonly Clip _greenAnimation;

    public TeamPip()
    {
        Name = nameof(TeamPip);
        IgnoresInput = true;
        RedPip = Add(new Badge(KitColor.Red) { Name = nameof(RedPip) }).Inactive();
        GreenPip = Add(new Badge(KitColor.Green) { Name = nameof(GreenPip) }).Inactive();
        RedCount = RedPip.Label;
        GreenCount = GreenPip.Label;
        RedParticle = RedPip.Add(Sparkle()).Inactive();
        GreenParticle = GreenPip.Add(Sparkle()).Inactive();
        (_redPlayer, _redAnimation) = (RedPip.AddComponent<ClipPlayer>(), Pulse(RedPip));
        (_greenPlayer, _greenAnimation) = (GreenPip.AddComponent<ClipPlayer>(), Pulse(GreenPip));
    }

    public Badge RedPip { get; }
    public Badge GreenPip { get; }
    public KBRText RedCount { get; }
    public KBRText GreenCount { get; }
    public Node RedParticle { get; }
    public Node GreenParticle { get; }

    /// <summary>The stored mark: <see cref="NoPipMark"/>, <see cref="GreenPipMark"/>, or the count of the red pip.</summary>
    public static int Stored => Preferences.GetInt(PreferenceKey, NoPipMark);

    /// <param name="showGreen">The player may ask for a life; this wins over the red count.</param>
    /// <param name="count">Requests of team mates that the player can answer.</param>
    /// <param name="fromCache">Shows what was stored, and stores nothing.</param>
    public void Refresh(bool showGreen, int count, bool fromCache)
    {
        var stored = Stored;
        var unset = stored == NoPipMark;
        PlayBySelf(_redPlayer, _redAnimation, unset);
        PlayBySelf(_greenPlayer, _greenAnimation, unset);
        RedParticle.Active = unset || (stored > 0 && stored != count);
        GreenParticle.Active = unset;
        if (fromCache)
        {
            SetFromCache(stored);
        }
        else
        {
            SetFromNonCache(showGreen, count, PreferenceKey);
        }
    }

    public void SetFromCache(int value)
    {
        if (value >= 1)
        {
            ShowRed(value);
        }
        else if (value == GreenPipMark)
        {
            ShowGreen();
        }
        else
        {
            RedPip.Active = GreenPip.Active = false;
        }
    }

    public void SetFromNonCache(bool showGreen, int count, string key)
    {
        if (showGreen)
        {
            Preferences.SetInt(key, GreenPipMark);
            ShowGreen();
        }
        else if (count < 1)
        {
            Preferences.SetInt(key, NoPipMark);
            RedPip.Active = GreenPip.Active = false;
        }
        else
        {
            Preferences.SetInt(key, count);
            ShowRed(count);
        }
    }

    private static Clip Pulse(Node pip) => new Clip().Scale(pip, (0, 1), (0.3f, 1.18f), (0.6f, 1), (1.6f, 1)).Loop();

    private static Node Sparkle() => new Node(nameof(Sparkle))
    {
        Sprite.Icon("fx/spark", 40).At(30, 26),
        Sprite.Icon("fx/spark", 26).At(-32, -20),
    };

    private static void PlayBySelf(ClipPlayer player, Clip clip, bool isPlaying)
    {
        if (isPlaying)
        {
            player.Play(clip);
        }
        else if (player.IsPlaying)
        {
            player.Stop();
            player.Node.Scale = Vector2.One;
        }
    }

    private void ShowRed(int count)
    {
        (RedPip.Active, GreenPip.Active) = (true, false);
        RedPip.Text = $"{count}";
    }

    private void ShowGreen()
    {
        (RedPip.Active, GreenPip.Active) = (false, true);
        GreenPip.Text = "1";
    }
}
