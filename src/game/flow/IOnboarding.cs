namespace Bellarune.Game;

/// <summary>The first-run walkthrough that the success box of the first levels can start.</summary>
public interface IOnboarding
{
    void Initiate();
}
