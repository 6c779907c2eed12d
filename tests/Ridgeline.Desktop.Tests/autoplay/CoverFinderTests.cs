using System.Numerics;
using Ridgeline.Desktop.Autoplay;
using Ridgeline.Game.Levels;

namespace Ridgeline.Desktop.Tests.Autoplay;

// Cover read off the map: what stands between a threat and a spot.
public sealed class CoverFinderTests
{
    // 2 m cells, north up; a crate line down column 5 and a tree at column 8.
    private static readonly LevelFile Map = new()
    {
        CellSize = 2f,
        Rows =
        [
            "############",
            "#..........#",
            "#....c.....#",
            "#....c..t..#",
            "#....c.....#",
            "#..........#",
            "############",
        ],
    };

    private static Vector3 At(int col, int row) => Map.CellCentre(new Cell(col, row));

    [Theory]
    [InlineData(9, 3, 4, 3, true)]   // straight across the crates
    [InlineData(9, 1, 4, 1, false)]  // past their end
    [InlineData(10, 3, 7, 3, false)] // only a tree between: leaves stop no round
    [InlineData(9, 3, 6, 3, false)]  // on the threat's side of them
    public void A_spot_is_hidden_when_the_line_from_the_threat_crosses_something_that_stops_a_round(int tc, int tr, int sc, int sr, bool hidden)
    {
        Assert.Equal(hidden, CoverFinder.Hidden(Map, Vector3.Zero, At(tc, tr), At(sc, sr)));
    }

    [Fact]
    public void Cover_is_the_nearest_spot_behind_the_crates_not_one_towards_the_threat()
    {
        var spots = new List<Vector3>();
        CoverFinder.Candidates(Map, Vector3.Zero, At(5, 5), At(10, 3), 12f, _ => true, spots);
        Assert.NotEmpty(spots);
        Assert.Equal(At(4, 4), spots[0]);
        foreach (var s in spots) Assert.True(CoverFinder.Hidden(Map, Vector3.Zero, At(10, 3), s));
    }

    [Fact]
    public void Open_ground_offers_no_cover_and_unwalkable_spots_are_left_out()
    {
        var spots = new List<Vector3>();
        CoverFinder.Candidates(Map, Vector3.Zero, At(9, 5), At(10, 1), 6f, _ => true, spots);
        Assert.Empty(spots);
        CoverFinder.Candidates(Map, Vector3.Zero, At(5, 5), At(10, 3), 12f, _ => false, spots);
        Assert.Empty(spots);
    }
}
