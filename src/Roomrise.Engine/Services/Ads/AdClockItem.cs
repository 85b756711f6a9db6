namespace Roomrise.Engine.Services.Ads;

/// <summary>One piece of scheduled ad work; disposing it before it runs cancels it.</summary>
internal sealed class AdClockItem : IDisposable
{
    public readonly double Due;
    public readonly long Order;
    public readonly Action Work;
    private volatile bool cancelled;

    public AdClockItem(double due, long order, Action work)
    {
        Due = due;
        Order = order;
        Work = work;
    }

    public bool Cancelled => cancelled;

    public void Dispose() => cancelled = true;
}
