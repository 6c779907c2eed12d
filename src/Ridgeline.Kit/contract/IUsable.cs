using Ridgeline.Kit.Character;
namespace Ridgeline.Kit.Contract;

/// <summary>Something the player works with the use control when close to it (the car).</summary>
public interface IUsable
{
    /// <summary>Whether the player can use it now.</summary>
    bool CanUse(PlayerController player);

    /// <summary>Uses it (gets in, switches it...).</summary>
    void Use(PlayerController player);
}
