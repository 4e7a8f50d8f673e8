using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using SkiaSharp;

namespace Kelbrine.Engine;

/// <summary>Eight premultiplied pixels at a time: how <see cref="FastBlitter"/> mixes, tints and lays them.</summary>
internal static unsafe class PixelLanes
{
    public const int Lanes = 8;

    public static readonly bool IsBlueFirst = SKImageInfo.PlatformColorType == SKColorType.Bgra8888;

    public static uint Premultiply(Rgba color)
    {
        var alpha = Maths.Clamp01(color.A);
        var (first, third) = IsBlueFirst ? (color.B, color.R) : (color.R, color.B);
        static uint Byte(float value) => (uint)MathF.Round(Maths.Clamp01(value) * 255);
        return Byte(first * alpha) | Byte(color.G * alpha) << 8 | Byte(third * alpha) << 16 | Byte(alpha) << 24;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<uint> Gather(uint* source, Vector256<int> indices) => Avx2.GatherVector256(source, indices, sizeof(uint));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<uint> FirstLanes(int count) => Vector256.LessThan(Vector256<int>.Indices, Vector256.Create(count)).AsUInt32();

    // A pixel's four bytes are worked on as two pairs, each byte in sixteen bits of its own.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static (Vector256<ushort> Even, Vector256<ushort> Odd) Split(Vector256<uint> pixels) =>
        (pixels.AsUInt16() & Vector256.Create((ushort)0xFF), pixels.AsUInt16() >> 8);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<uint> Join(Vector256<ushort> even256, Vector256<ushort> odd256) =>
        (even256 >> 8 | odd256 & Vector256.Create((ushort)0xFF00)).AsUInt32();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<ushort> Twice(Vector256<uint> values) => (values | values << 16).AsUInt16();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<uint> Mix(Vector256<uint> from, Vector256<uint> to, Vector256<int> position)
    {
        var share = Twice(position.AsUInt32() & Vector256.Create(0xFFu));
        var (a, b, rest) = (Split(from), Split(to), Vector256.Create((ushort)256) - share);
        return Join(a.Even * rest + b.Even * share, a.Odd * rest + b.Odd * share);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Lay(Vector256<uint> color, uint* target, Vector256<uint> live, in Shading shading)
    {
        // Adding nothing leaves the pixels as they were: across a picture such as rays, clear and lit runs take turns too
        // often for the processor to foresee a test for clear ones, which then costs more than it saves.
        if (!shading.IsAdditive && color == Vector256<uint>.Zero)
        {
            return;
        }

        if (shading.IsPlain && (color & live) >> 24 == Vector256.Create(0xFFu))
        {
            color.Store(target);
            return;
        }

        if (!shading.IsPlain)
        {
            var ((even, odd), alpha) = (Split(color), Twice(color >> 24));
            color = Join(even * shading.Even + alpha * shading.WhiteEven, odd * shading.Odd + alpha * shading.WhiteOdd);
        }

        // Masked loads and stores cost several times a plain one on some processors, so only the ends of a row use them.
        var isWhole = live == Vector256<uint>.AllBitsSet;
        var behind = isWhole ? Vector256.Load(target) : Avx2.MaskLoad(target, live);
        if (!shading.IsAdditive)
        {
            var ((even, odd), through) = (Split(behind), Vector256.Create((ushort)256) - Twice(color >> 24));
            behind = Join(even * through, odd * through);
        }

        var sum = Avx2.AddSaturate(color.AsByte(), behind.AsByte()).AsUInt32();
        if (isWhole)
        {
            sum.Store(target);
        }
        else
        {
            Avx2.MaskStore(target, live, sum);
        }
    }

    /// <summary>In 256ths: what each channel is multiplied by, and how much of the alpha is added to it as white.</summary>
    public readonly struct Shading
    {
        public readonly Vector256<ushort> Even;
        public readonly Vector256<ushort> Odd;
        public readonly Vector256<ushort> WhiteEven;
        public readonly Vector256<ushort> WhiteOdd;
        public readonly bool IsAdditive;
        public readonly bool IsPlain;

        public Shading(in ImageLook look)
        {
            var (tint, flash, alpha) = (look.Tint, Maths.Clamp01(look.Flash), Maths.Clamp01(look.Tint.A));
            var (first, third, kept) = (IsBlueFirst ? tint.B : tint.R, IsBlueFirst ? tint.R : tint.B, alpha * (1 - flash));
            (Even, Odd) = (Pair(Maths.Clamp01(first) * kept, Maths.Clamp01(third) * kept), Pair(Maths.Clamp01(tint.G) * kept, alpha));
            (WhiteEven, WhiteOdd) = (Pair(flash * alpha, flash * alpha), Pair(flash * alpha, 0));
            IsAdditive = look.Blend == Blend.Additive;
            IsPlain = tint == Rgba.White && flash == 0 && !IsAdditive;
        }

        private static Vector256<ushort> Pair(float low, float high) => Vector256.Create((uint)(low * 256) | (uint)(high * 256) << 16).AsUInt16();
    }
}
