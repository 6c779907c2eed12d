namespace Ridgeline.Kit.Character;

/// <summary>Physics layers the kit puts its own objects on, so shots and the camera can leave them out.</summary>
public static class KitLayers
{
    /// <summary>The player's capsule, lean head and body.</summary>
    public const int Player = 8;

    /// <summary>Thrown grenades in flight; they neither block shots nor the camera.</summary>
    public const int Projectile = 9;

    /// <summary>Tree crowns: they hide what is behind them and keep the camera out, but shots and grenades pass through the leaves.</summary>
    public const int Foliage = 14;

    /// <summary>What the player's shots and use ray can hit: everything but the player, grenades and leaves.</summary>
    public const int ShotMask = ~((1 << Player) | (1 << Projectile) | (1 << Foliage));
}
