namespace Bellarune.Platform;

/// <summary>
/// The named inputs a driven car reads. They are their own names, not the walking axes, so the
/// devices can be let through while the car controls show and held back while they are hidden.
/// </summary>
public static class CarInput
{
    /// <summary>Axis -1 (left) .. 1 (right).</summary>
    public const string Steer = "Steer";
    /// <summary>Axis 0 .. 1: the accelerator.</summary>
    public const string Gas = "Gas";
    /// <summary>Axis 0 .. 1: the brake pedal; held at a standstill it reverses.</summary>
    public const string Brake = "Brake";
    /// <summary>Button: the hand brake locks the rear wheels.</summary>
    public const string Handbrake = "Handbrake";

    public static bool IsCarInput(string name) => name is Steer or Gas or Brake or Handbrake;
}
