namespace Ridgeline.Game.Npc;

/// <summary>One part of a soldier (sight, movement, combat...): state of its own, and the soldier it serves.</summary>
internal abstract class SoldierPart
{
    // The soldier this part belongs to; a copied soldier's parts point at the copy.
    protected AI ai;

    protected SoldierPart(AI ai) => this.ai = ai;

    /// <summary>
    /// This part for a copy of its soldier: field by field, as the engine copies the soldier
    /// itself, so a soldier made from a template starts where the template stood.
    /// </summary>
    internal T CopyFor<T>(AI copy) where T : SoldierPart
    {
        var part = (T)MemberwiseClone();
        part.ai = copy;
        part.Copied();
        return part;
    }

    /// <summary>Called on the new part after <see cref="CopyFor"/>: give it buffers of its own.</summary>
    protected virtual void Copied()
    {
    }
}
