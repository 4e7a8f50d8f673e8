namespace Quorvane.Platform.Metagame;

/// <summary>The hooks of one account step, with the serializer of their arguments.</summary>
public class HookPoolImpl<THook>(IHookSerializer serializer, List<THook> hooks)
    where THook : IHook
{
    public IHookSerializer Serializer { get; } = serializer;

    /// <summary>The builder's own list, so hooks that are added later appear here too.</summary>
    public IReadOnlyList<THook> Hooks { get; } = hooks;
}

/// <summary>A pool of hooks that take a <typeparamref name="TFirst"/> and a <typeparamref name="TSecond"/>.</summary>
public interface IHookPool<TFirst, TSecond>;

/// <summary>A pool of hooks without arguments.</summary>
public sealed class NoArgsHookPool(IHookSerializer serializer, List<NoArgsHook> hooks)
    : HookPoolImpl<NoArgsHook>(serializer, hooks);

/// <summary>A pool of hooks that take one <typeparamref name="T"/>.</summary>
public sealed class SingleArgHookPool<T>(IHookSerializer serializer, List<SingleArgHook<T>> hooks)
    : HookPoolImpl<SingleArgHook<T>>(serializer, hooks);

/// <inheritdoc cref="IHookPool{TFirst, TSecond}"/>
public sealed class HookPool<TFirst, TSecond>(IHookSerializer serializer, List<Hook> hooks)
    : HookPoolImpl<Hook>(serializer, hooks), IHookPool<TFirst, TSecond>;
