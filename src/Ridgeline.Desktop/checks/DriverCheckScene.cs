using Ridgeline.Engine;

namespace Ridgeline.Desktop.Checks;

/// <summary>
/// A small scene for trying the script driver: a counter that ticks every second, a
/// door that can be switched, and operations to call.
/// </summary>
internal static class DriverCheckScene
{
    public const string Name = "DriverCheck";

    public static void Build(World world)
    {
        var root = new SceneObject(world, "Check Root");
        var counter = root.Add<DriverCheckCounter>();
        var door = new SceneObject(world, "Door", root);
        door.SetActive(false);
        counter.door = door;

        // Drawn in a window too, so its picture says what it is.
        new SceneObject(world, "Check Camera").Add<Camera>();
        var label = new SceneObject(world, "Check Label").Add(new Text
        {
            Value = "Script driver check: a counter, a door and operations for scripts to call",
            FontSize = 28f,
        });
        label.Place(Canvas.ReferenceWidth * 0.5f, Canvas.ReferenceHeight * 0.5f, 1100f, 60f);
        counter.label = label;
    }
}

/// <summary>Counts scaled seconds with a repeating timer and exposes operations a script can call.</summary>
public sealed class DriverCheckCounter : Component
{
    /// <summary>Seconds counted since the scene started.</summary>
    public int seconds;

    /// <summary>The last amount added by <see cref="Add"/>.</summary>
    public int lastAdded;

    /// <summary>The door object the script can open.</summary>
    public SceneObject? door;

    /// <summary>The text widget <see cref="Name"/> writes to.</summary>
    public Text? label;

    /// <summary>An object the scene leaves unset, so a script can see how a field that holds none reads.</summary>
    public SceneObject? exit;

    /// <inheritdoc />
    protected override void OnStart()
    {
        Repeat(() => seconds++, 1f, 1f);
        Log("Driver check started");
    }

    /// <summary>Adds an amount to the stored "checkTotal".</summary>
    public void Add(int amount)
    {
        lastAdded = amount;
        World.Store.SetInt("checkTotal", World.Store.GetInt("checkTotal") + amount);
    }

    /// <summary>Opens the door.</summary>
    public void OpenDoor() => door?.SetActive(true);

    /// <summary>Sets the label.</summary>
    public void Name(string text)
    {
        if (label != null) label.Value = text;
    }

    /// <summary>Pauses or resumes game time.</summary>
    public void Pause(bool paused) => World.Time.TimeScale = paused ? 0f : 1f;
}
