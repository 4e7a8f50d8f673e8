using Kelbrine.UI;

namespace Kelbrine.App;

/// <summary>The preloader's hopping cubes, with a word beneath.</summary>
public sealed class LoadingSpinner : Node
{
    private readonly KBRText _label = Texts.Title();

    public LoadingSpinner() => this.With(new CubeWave(), _label.At(0, -104));

    public void SetLabel(string key) => _label.SetWithLocalization(key);
}
