using Kelbrine.Config;
using Kelbrine.Services;

namespace Kelbrine.UI;

/// <summary>Pictures for popups.</summary>
public static class Pictures
{
    public static Sprite Resource(ResourceType type, float side = 112) => Sprite.Icon(type.IconKey(), side);

    /// <summary>Slowly turning rays, to put behind something precious.</summary>
    public static Sprite Rays(float side, Rgba? tint = null) =>
        new Sprite("fx/rays", side, side) { Tint = tint ?? Palette.Yellow.Base, IgnoresLayout = true }
            .With(new UiRectRotator { OneTimeDuration = 24 });

    /// <summary>The main picture of a popup.</summary>
    public static HeroPicture Hero(string? art, float side = 256) => new(art, side);

    public static HeroPicture BrokenHeart() => Hero("resources/heart-broken");
}

/// <summary>A large picture that bobs gently before turning rays.</summary>
public sealed class HeroPicture : Node
{
    public HeroPicture(string? art, float side)
    {
        Size = new Vector2(side * 1.15f);
        Add(Pictures.Rays(side * 1.6f));
        Add(new Sprite("fx/glow", side * 1.4f, side * 1.4f));
        Picture = Add(Sprite.Icon(art, side));
        AddComponent(new ClipPlayer { AutoPlay = new Clip().MoveY(Picture, (0, -4), (1.2f, 6), (2.4f, -4)).Loop() });
    }

    public Sprite Picture { get; }
}
