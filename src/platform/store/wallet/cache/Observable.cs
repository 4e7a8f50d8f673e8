namespace Quorvane.Platform.Wallets.Cache;

/// <summary>Something whose changes can be watched.</summary>
public interface IObservable<T>
{
    void Attach(IObserver<T> observer);

    void Detach(IObserver<T> observer);

    void DetachAll();

    void Notify();
}

/// <summary>Hears of the changes of what it watches, inside the call that made them.</summary>
public interface IObserver<in T>
{
    void Update(T observable);
}

/// <summary>Tells its observers in the order in which they came; one attached twice hears twice.</summary>
public abstract class Observable<T> : IObservable<T>
    where T : class
{
    private readonly List<IObserver<T>> _observers = [];

    public void Attach(IObserver<T> observer) => _observers.Add(observer);

    public void Detach(IObserver<T> observer) => _observers.Remove(observer);

    public void DetachAll() => _observers.Clear();

    public void Notify()
    {
        foreach (var observer in _observers.ToArray())
        {
            observer.Update((this as T)!);
        }
    }
}
