using Ridgeline.Engine;
using Ridgeline.Kit.Character;

namespace Ridgeline.Game.Npc;

/// <summary>
/// The soldier model's animation state machine: integer and boolean parameters and
/// triggers by name. The integer "AnimState" picks the model's pose (0 idle, 1 walk,
/// 2 run, 3 shoot), the boolean "Crouch" puts it on one knee; the trigger "Attack" kicks the rifle back. Sits on the object that
/// carries the <see cref="CharacterModel"/> (or above it).
/// </summary>
internal sealed class SoldierAnimator : Component
{
    /// <summary>The integer parameter that picks the pose.</summary>
    public const string AnimState = "AnimState";

    /// <summary>The trigger of a shot.</summary>
    public const string Attack = "Attack";

    /// <summary>The boolean parameter that puts the model down on one knee.</summary>
    public const string Crouch = "Crouch";

    private readonly Dictionary<string, int> integers = new();
    private readonly Dictionary<string, bool> booleans = new();
    private readonly Dictionary<string, int> triggerCounts = new();
    private readonly Dictionary<string, float> triggerTimes = new();
    private CharacterModel? model;
    private float stateEnteredAt;

    /// <summary>The model it drives; found on this object or below when not set.</summary>
    public CharacterModel? Model
    {
        get => model ??= GetInChildren<CharacterModel>(includeSwitchedOff: true);
        set => model = value;
    }

    /// <summary>Seconds the current pose has been shown.</summary>
    public float StateTime => Time.NowF - stateEnteredAt;

    /// <summary>Sets an integer parameter; "AnimState" changes the pose at once.</summary>
    public void SetInteger(string name, int value)
    {
        integers.TryGetValue(name, out var old);
        integers[name] = value;
        if (name != AnimState) return;
        var m = Model;
        if (m != null) m.AnimState = value;
        if (old != value) stateEnteredAt = Time.NowF;
    }

    /// <summary>An integer parameter (0 when never set).</summary>
    public int GetInteger(string name) => integers.TryGetValue(name, out var v) ? v : 0;

    /// <summary>Sets a boolean parameter; "Crouch" kneels or stands the model at once.</summary>
    public void SetBool(string name, bool value)
    {
        booleans[name] = value;
        if (name == Crouch && Model is { } m) m.Crouched = value;
    }

    /// <summary>A boolean parameter (false when never set).</summary>
    public bool GetBool(string name) => booleans.TryGetValue(name, out var v) && v;

    /// <summary>Fires a trigger; "Attack" shows the shooting pose and the rifle's kick.</summary>
    public void SetTrigger(string name)
    {
        triggerCounts.TryGetValue(name, out var n);
        triggerCounts[name] = n + 1;
        triggerTimes[name] = Time.NowF;
        if (name == Attack) Model?.Recoil();
    }

    /// <summary>How many times a trigger fired.</summary>
    public int TriggerCount(string name) => triggerCounts.TryGetValue(name, out var n) ? n : 0;

    /// <summary>When a trigger last fired; negative infinity when never.</summary>
    public float LastTriggerTime(string name) => triggerTimes.TryGetValue(name, out var t) ? t : float.NegativeInfinity;
}
