using Ridgeline.Engine;
using Ridgeline.Kit.Contract;

namespace Ridgeline.Desktop.Headless;

/// <summary>The script command that hurts one named object as a bullet would: a soldier, the player, a prop.</summary>
internal static class DamageCommand
{
    [ScriptCommand("damage")]
    private static Action<ScriptContext> Damage(ScriptLine line)
    {
        if (line.ArgCount < 2) throw new ScriptSyntaxException("usage: damage NAME AMOUNT");
        // The name may hold spaces ("Enemy Soldier 3"): every word before the amount.
        var name = line.Name(0, line.ArgCount - 1);
        var amount = CoreCommands.ParseFloat(line.Arg(line.ArgCount - 1));
        if (amount <= 0f) throw new ScriptSyntaxException("the damage is more than 0");
        return c =>
        {
            SceneObject? hit = null;
            var count = 0;
            foreach (var o in c.World.Objects)
            {
                if (!o.Active || o.Name != name) continue;
                hit ??= o;
                count++;
            }
            if (hit == null)
            {
                c.Error($"no active object is named \"{name}\"");
                return;
            }
            if (count > 1)
            {
                c.Error($"{count} active objects are named \"{name}\"; the name must pick one");
                return;
            }
            // What a bullet does on landing: the hit object, or the first of its parents, takes it.
            var target = hit.GetInParents<IDamageable>();
            if (target == null)
            {
                c.Error($"\"{name}\" cannot take damage");
                return;
            }
            var point = hit.Get<Collider>() is { } body ? body.Bounds.Center : hit.Placement.Position;
            target.ApplyDamage(new DamageInfo(amount, point, -hit.Placement.Forward, null, DamageKind.Bullet));
        };
    }
}
