using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// What the gameplay screen tells a player about the state of play, as the demo driver reads it:
/// who is playing, which on-screen controls show, and whether the level is done.
/// </summary>
public interface IPlayHud
{
    /// <summary>The character the player steers, while it is in play.</summary>
    Transform? Player { get; }

    /// <summary>The joystick shows: she can be walked.</summary>
    bool ControlsShown { get; }

    /// <summary>The sprint button shows.</summary>
    bool SprintShown { get; }

    /// <summary>A hold-to-act bar is filling (a workout): the held button must stay down.</summary>
    bool HoldBarShown { get; }

    /// <summary>The level is complete: the good-job box has come.</summary>
    bool LevelDone { get; }

    /// <summary>The car the player drives, while the car controls show.</summary>
    CarController? DrivenCar => null;
}
