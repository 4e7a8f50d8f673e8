using Quorvane.Platform.Basics;

namespace Kelbrine.UI;

/// <summary>
/// A developer's panel. One switch shows or hides them all; it starts on when the game runs with <c>--debug</c>.
/// </summary>
public class DebugView : Column
{
    private static bool? _isActive;

    private bool _isSelfActive;

    static DebugView() => Runtime.Stopped += () => _isActive = null;

    public DebugView()
        : base(spacing: 8) => Active = _isSelfActive = _isActive ?? Host.IsDebug;

    public static void SetActive(bool isActive)
    {
        _isActive = isActive;
        Stage.Root.FindAll<DebugView>().ToList().ForEach(view => view.Active = isActive);
    }

    public void SetActiveFromVersionButton() => Active = _isSelfActive = !_isSelfActive;
}

/// <summary>The game's version. A tap on it folds another panel in and out.</summary>
public sealed class VersionDebugView : DebugView
{
    public VersionDebugView(DebugView bottomDebugPanel)
    {
        VersionText = Texts.Outlined(null, 320, 96, size: 30);
        var button = Add(Buttons.Around(VersionText));
        button.IsDebugButton = true;
        button.Clicked += bottomDebugPanel.SetActiveFromVersionButton;
    }

    public KBRText VersionText { get; }

    protected override void OnStart() => VersionText.Text = $"\n v{BuildInfo.AppVersion} ({BuildInfo.BuildNumber})";
}
