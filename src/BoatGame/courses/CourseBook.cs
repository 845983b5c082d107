using GameEngine;

namespace BoatGame.Courses;

/// <summary>
/// The water scene's three time-trial courses, as data: an easy loop round the home island from the pier, a slalom
/// among the islands to the north, and a long run round the sea. Gate positions are world metres on the water,
/// headings degrees from +z toward +x; medal times are milliseconds for boats 1, 2 and 3.
/// </summary>
public static class CourseBook
{
    public static Course Pier { get; } = new()
    {
        Id = "pier",
        NameKey = "course_pier",
        Colour = Color.FromHex("#FF8A1F"),
        AreaMargin = 80f,
        Gates =
        [
            new(2f, 62f, 25f, 20f),
            new(55f, 75f, 102f, 20f),
            new(100f, 40f, 154f, 20f),
            new(100f, -30f, 208f, 20f),
            new(50f, -65f, 262f, 20f),
            new(-8f, -45f, 317f, 20f),
            new(-22f, 5f, 344f, 20f),
        ],
        Medals = [new(44_500, 50_000, 58_500), new(31_500, 35_500, 41_500), new(27_000, 30_000, 35_500)],
    };

    public static Course Slalom { get; } = new()
    {
        Id = "slalom",
        NameKey = "course_slalom",
        Colour = Color.FromHex("#E0489A"),
        AreaMargin = 80f,
        Gates =
        [
            new(-45f, 35f, 313f, 24f),
            new(-100f, 95f, 351f, 18f),
            new(-70f, 160f, 69f, 18f),
            new(0f, 130f, 105f, 18f),
            new(75f, 120f, 74f, 18f),
            new(130f, 165f, 17f, 18f),
            new(110f, 235f, 309f, 18f),
            new(40f, 240f, 264f, 18f),
            new(-30f, 220f, 257f, 18f),
            new(-110f, 205f, 259f, 18f),
        ],
        Medals = [new(82_500, 92_500, 109_000), new(58_000, 65_000, 76_500), new(58_000, 65_000, 76_500)],
    };

    public static Course WindFarm { get; } = new()
    {
        Id = "windfarm",
        NameKey = "course_windfarm",
        Colour = Color.FromHex("#28C8D8"),
        AreaMargin = 110f,
        Gates =
        [
            new(115f, 310f, 52f, 20f),
            new(255f, 420f, 52f, 20f),
            new(480f, 540f, 0f, 20f),
            new(480f, 700f, 0f, 20f),
            new(480f, 860f, 0f, 20f),
            new(560f, 960f, 90f, 20f),
            new(640f, 860f, 180f, 20f),
            new(640f, 700f, 180f, 20f),
            new(640f, 540f, 180f, 20f),
            new(520f, 430f, 227f, 20f),
        ],
        Medals = [new(178_000, 199_500, 235_000), new(119_500, 134_000, 157_500), new(101_000, 113_000, 133_500)],
    };

    public static IReadOnlyList<Course> All { get; } = [Pier, Slalom, WindFarm];
}
