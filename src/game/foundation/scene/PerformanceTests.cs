/*
 * A small test bench: one method adds a character at a random place, another clears them all, and
 * each update rewrites the label with the screen size, frame rate and character count. The count
 * is kept by hand, so characters added or removed elsewhere do not show in it.
 */
namespace Kelbrine.Foundation;

/// <summary>Shows the frame rate while characters are added to a scene, to learn how many a device can carry.</summary>
public sealed class PerformanceTests(Func<Node> characterPrefab, Node characterParent, Label frameRateText) : Component
{
    private const int TestFrameRate = 120;
    private const int Scatter = 10;
    private const float ScatterStep = 0.1f;

    private int _characterCount = 1;

    public void InstantiateNewCharacter()
    {
        // Rolls whole steps that ScatterStep then shrinks: rolls of 7 and 3 give the place (0.7,
        // -0.3).
        var place = new Vector2(Rng.Range(-Scatter, Scatter + 1), -Rng.Range(-Scatter, Scatter + 1));
        characterParent.Add(characterPrefab().At(place * ScatterStep));
        _characterCount++;
    }

    public void TogglePostProcessing() => Camera.RendersPostProcessing = !Camera.RendersPostProcessing;

    public void ClearCharacters()
    {
        characterParent.DestroyAllChildren();
        _characterCount = 0;
    }

    protected override void OnStart() => Application.TargetFrameRate = TestFrameRate;

    /// <summary>
    /// The rate comes from the last frame alone, unsmoothed: a delta of 0.02 seconds shows 50.0.
    /// </summary>
    protected override void OnUpdate() => frameRateText.Text =
        $"{Screen.Width} x {Screen.Height} @ {1 / Time.UnscaledDelta:F1} \n Target framerate: {Application.TargetFrameRate} \n"
        + $"Character count: {_characterCount}";
}
