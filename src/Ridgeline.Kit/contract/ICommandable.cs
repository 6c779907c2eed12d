using Ridgeline.Kit.Character;
namespace Ridgeline.Kit.Contract;

/// <summary>
/// Something the player can command with the use control while aiming at it: a friendly
/// soldier. The soldier AI implements it; the player controller only finds it and calls it.
/// </summary>
public interface ICommandable
{
    /// <summary>True while the player may give it an order (on the player's side and alive).</summary>
    bool CanBeCommanded { get; }

    /// <summary>The player pressed use on it: a soldier that holds its ground follows, one that follows holds.</summary>
    void Command(PlayerController player);
}
