using Kelbrine.Audio;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>Looks like the kit's big button, but is deaf to the lock that silences those.</summary>
public sealed class PlainButton : ButtonBase
{
    public PlainButton(KitColor color)
    {
        var face = Add(new TextButton(null, color) { IgnoresInput = true });
        (Size, Label) = (face.Size, face.Label);
    }

    public KBRText Label { get; }

    protected override bool AcceptsPress() => true;

    protected override void Click()
    {
        RaiseClicked();
        AudioManager.PlayFx(SoundEffects.PlaySfxUIBtnClick);
    }
}
