/*
 * Checks that the table of mission kinds agrees with the Mission enum in order, number and name,
 * and that numbers outside it are brought into range.
 */
using Ridgeline.Game.Missions;
namespace Ridgeline.Game.Tests.Missions;

public sealed class MissionKindsTests
{
    // Level files store the number and name the kind: the row at a number must be that kind.
    [Fact]
    public void Each_kind_sits_at_its_own_number_under_its_own_name()
    {
        var kinds = Enum.GetValues<Mission>();
        Assert.Equal(kinds.Length, MissionKinds.All.Count);
        foreach (var kind in kinds)
        {
            var row = MissionKinds.All[(int)kind];
            Assert.Equal((kind, kind.ToString()), (row.Id, row.Name));
            Assert.Equal((int)kind, MissionKinds.NumberOf(row.Name));
        }
        // Names match by exact case, and an unknown one gives -1.
        Assert.Equal(-1, MissionKinds.NumberOf("mission1"));
    }

    /// <summary>
    /// Numbers count from zero, so 3 is Mission4, while -1 goes to the first kind and 9 to the
    /// last.
    /// </summary>
    [Theory]
    [InlineData(-1, Mission.Mission1)]
    [InlineData(3, Mission.Mission4)]
    [InlineData(9, Mission.Mission6)]
    public void A_stored_number_out_of_range_plays_the_nearest_kind(int number, Mission kind) =>
        Assert.Equal(kind, MissionKinds.FromNumber(number));
}
