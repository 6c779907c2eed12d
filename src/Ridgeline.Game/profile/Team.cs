using Ridgeline.Engine;

namespace Ridgeline.Game.Profile;

/// <summary>
/// The squad the Team page chooses from, and which member the player picked: the menu shows
/// that soldier and a level puts the player in his uniform.
/// </summary>
internal static class Team
{
    /// <summary>One member: his name and role on the Team page, and his uniform.</summary>
    public sealed record Member(string Name, string Role, Rgba Uniform, Rgba Trousers);

    /// <summary>The members, first to last as the Team page steps through them; the first is the player's own blue.</summary>
    public static readonly IReadOnlyList<Member> Members =
    [
        // None wears the friendly soldiers' olive, so the player is never taken for one of them.
        new("RANGER", "Rifleman. Balanced, steady under fire.", new Rgba(60, 84, 120), new Rgba(44, 50, 62)),
        new("SHADE", "Scout. Light kit, quick on the move.", new Rgba(62, 66, 74), new Rgba(36, 38, 44)),
        new("DUNE", "Marksman. Desert camo, patient eye.", new Rgba(176, 150, 104), new Rgba(122, 102, 74)),
    ];

    /// <summary>The member picked, 1 to <see cref="Members"/>' count; the first when none is stored or the stored one is out of range.</summary>
    public static int Chosen(KeyStore store)
    {
        var n = store.GetInt(GameKeys.Team, 1);
        return n >= 1 && n <= Members.Count ? n : 1;
    }

    /// <summary>The member picked.</summary>
    public static Member ChosenMember(KeyStore store) => Members[Chosen(store) - 1];
}
