using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Contract;

namespace Ridgeline.Desktop.Checks.KitDemo;

/// <summary>A practice soldier: takes hits, falls at zero health and gets up again a few seconds later.</summary>
internal sealed class KitDemoTarget : Component, IDamageable
{
    public float Health = 100f;
    public float GetUpAfter = 4f;
    public int Hits;

    public bool Down => Health <= 0f;

    public void ApplyDamage(in DamageInfo damage)
    {
        if (Down) return;
        Hits++;
        Health -= damage.Amount;
        var model = Get<CharacterModel>();
        model?.Recoil();
        if (!Down) return;
        if (model != null) model.Dead = true;
        After(GetUpAfter, GetUp);
    }

    private void GetUp()
    {
        Health = 100f;
        var model = Get<CharacterModel>();
        if (model != null) model.Dead = false;
    }

    protected override void OnFrame()
    {
        var model = Get<CharacterModel>();
        var player = World.FindWithTag("Player");
        if (model == null || player == null || Down) return;
        // Keep an eye on the player: turn slowly toward them.
        var to = Mathx.Flat(player.Placement.Position - Placement.Position);
        if (to.LengthSquared() < 1e-4f) return;
        var want = Angles.LookRotation(to, Vector3.UnitY);
        Placement.Rotation = Angles.RotateTowards(Placement.Rotation, want, 40f * Time.FrameTime);
    }
}
