namespace Vantor.Tests.match.board;

/// <summary>
/// The rules' territory tables of the two playable maps, transcribed here until the rules' map model
/// exists: continent and neighbour list of every territory id.
/// </summary>
internal static class MapTables
{
    public sealed record Table(int[] Continents, int[][] Neighbours)
    {
        public IEnumerable<(int A, int B)> Pairs()
        {
            for (int a = 0; a < Neighbours.Length; a++)
                foreach (int b in Neighbours[a])
                    if (a < b) yield return (a, b);
        }
    }

    public static Table For(string map) => map switch
    {
        "classic" => Classic,
        "roma" => Roma,
        _ => throw new ArgumentException(map),
    };

    public static readonly Table Classic = new(
        new[]
        {
            0, 0, 0, 0, 0, 0, 0, 0, 0,
            4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4,
            2, 2, 2, 2, 2, 2, 2,
            1, 1, 1, 1,
            3, 3, 3, 3, 3, 3,
            5, 5, 5, 5,
        },
        new[]
        {
            new[] { 2, 3, 9 }, new[] { 2, 4, 25 }, new[] { 5, 3, 0, 1 }, new[] { 0, 2, 5, 6 }, new[] { 1, 5, 7 },
            new[] { 4, 3, 6, 7, 2 }, new[] { 3, 5, 7, 8 }, new[] { 5, 4, 8, 6 }, new[] { 6, 7, 28 },
            new[] { 0, 17, 16, 11, 10 }, new[] { 9, 11, 12 }, new[] { 10, 9, 16, 14, 12 }, new[] { 10, 11, 13, 14 },
            new[] { 12, 14, 16, 15, 22 }, new[] { 11, 16, 13, 12 }, new[] { 22, 13, 16, 19, 18 },
            new[] { 14, 11, 9, 17, 20, 19, 15, 13 }, new[] { 16, 9 }, new[] { 32, 15, 19, 24, 22 },
            new[] { 18, 15, 16, 20, 39 }, new[] { 19, 16, 41 },
            new[] { 22, 26 }, new[] { 13, 15, 21, 24, 18 }, new[] { 26, 24, 27 }, new[] { 22, 23, 27, 18, 32 },
            new[] { 1, 26 }, new[] { 25, 21, 23, 27 }, new[] { 23, 26, 33, 32, 24 },
            new[] { 8, 29, 30 }, new[] { 28, 33, 31, 30 }, new[] { 28, 29, 31 }, new[] { 30, 29 },
            new[] { 18, 34, 24, 27, 33 }, new[] { 27, 29, 32, 34, 35 }, new[] { 32, 33, 35, 37, 36 },
            new[] { 33, 34, 36 }, new[] { 37, 34, 35 }, new[] { 36, 34 },
            new[] { 39, 41, 40 }, new[] { 19, 38 }, new[] { 41, 38 }, new[] { 20, 38, 40 },
        });

    public static readonly Table Roma = new(
        new[]
        {
            0, 0, 0, 0, 0, 0, 0, 0,
            1, 1, 1, 1, 1,
            2, 2, 2, 2, 2, 2, 2, 2, 2, 2,
            5, 5, 5, 5, 5, 5, 5,
            6, 6, 6, 6,
            3, 3, 3, 3,
            4, 4, 4, 4,
        },
        new[]
        {
            new[] { 5, 8 }, new[] { 8, 11, 2 }, new[] { 1, 11, 4, 3 }, new[] { 2, 4, 5 }, new[] { 5, 3, 2, 11, 10, 41 },
            new[] { 3, 4, 0, 6, 7 }, new[] { 5, 7 }, new[] { 6, 5, 37 },
            new[] { 1, 11, 0 }, new[] { 12, 41, 20, 14, 10 }, new[] { 12, 9, 41, 4, 11 }, new[] { 2, 1, 8, 4, 10 },
            new[] { 15, 20, 9, 10 },
            new[] { 21, 15 }, new[] { 20, 9, 17, 19 }, new[] { 12, 20, 13 }, new[] { 19, 26, 36 }, new[] { 21, 22, 14, 20 },
            new[] { 21, 24, 22 }, new[] { 16, 41, 14 }, new[] { 15, 12, 9, 14, 17 }, new[] { 17, 18, 22, 24, 28, 13 },
            new[] { 17, 21, 18, 24, 26 },
            new[] { 29, 25, 24, 33 }, new[] { 26, 22, 18, 21, 28, 25, 23, 33 }, new[] { 28, 24, 23, 29 },
            new[] { 22, 16, 27, 33, 24 }, new[] { 26 }, new[] { 21, 24, 25 }, new[] { 23, 25 },
            new[] { 31, 33 }, new[] { 33, 30, 32 }, new[] { 31, 36 }, new[] { 30, 31, 26, 24, 23 },
            new[] { 38, 35, 37 }, new[] { 36, 34, 37 }, new[] { 16, 35, 32 }, new[] { 34, 35, 7 },
            new[] { 34, 41 }, new[] { 40 }, new[] { 41, 39 }, new[] { 4, 10, 9, 19, 38, 40 },
        });
}
