namespace Ridgeline.Engine;

public sealed partial class World
{
    private AudioSystem? audio;

    /// <summary>Sound playing, the global pause and the record of what was played; made on first use.</summary>
    public AudioSystem Audio
    {
        get
        {
            if (audio == null) AddPresentationSystems();
            return audio!;
        }
    }
}
