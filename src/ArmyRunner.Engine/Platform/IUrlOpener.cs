namespace ArmyRunner.Engine;

/// <summary>Opens a web address with the platform's browser or store app. Registered on the engine by its host.</summary>
public interface IUrlOpener
{
    /// <summary>Asks the platform to open <paramref name="url"/>; false (logged) when it was refused or could not start.</summary>
    bool Open(string url);
}
