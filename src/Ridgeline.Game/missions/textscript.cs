using Ridgeline.Engine;

namespace Ridgeline.Game.Missions;

#pragma warning disable CS8981 // the game's component list fixes this lower-case name
/// <summary>
/// Hides a caption and its container a set time after it starts, and keeps hiding them:
/// each frame opens a wait of <see cref="timew8"/> seconds, and every wait that ends switches
/// both off again, so a caption switched back on goes within a frame.
/// </summary>
internal sealed class textscript : Component
#pragma warning restore CS8981
{
    public SceneObject? txtimage;
    public float timew8;
    public SceneObject? parent;

    // The deadlines of the waits still open, oldest first: one per frame, kept in a reused
    // queue so the frame allocates nothing once it has grown to timew8's worth of frames.
    private readonly Queue<double> textw8 = new();

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var now = Time.Now;
        var ended = false;
        // The queue holds only waits of earlier frames here: a wait never ends in the frame that opened it.
        while (textw8.Count > 0 && textw8.Peek() <= now + 1e-6)
        {
            textw8.Dequeue();
            ended = true;
        }
        textw8.Enqueue(now + timew8);
        if (!ended) return;
        txtimage?.SetActive(false);
        parent?.SetActive(false);
    }

    // The waits stop with the caption when it is put away. A caption hidden only because the
    // HUD above it is (the pause panel) keeps them: scaled time stands still in the pause, so
    // the caption comes back with as long to run as it had, in step with the voice.
    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (parent == null || !parent.SwitchedOn || !Object.SwitchedOn) textw8.Clear();
    }
}
