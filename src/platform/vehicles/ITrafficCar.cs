namespace Bellarune.Platform;

/// <summary>A car of the town's traffic (a component on it): the cars that drive themselves give way to it.</summary>
public interface ITrafficCar
{
    /// <summary>Whether it waits for something in its own lane (perhaps the car giving way to it).</summary>
    bool Blocked { get; }
}
