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
        Medals = [new(41_000, 46_000, 54_000), new(28_500, 31_500, 37_000), new(23_000, 25_500, 30_000)],
    };

    public static Course Slalom { get; } = new()
    {
        Id = "slalom",
        NameKey = "course_slalom",
        Colour = Color.FromHex("#E0489A"),
        AreaMargin = 80f,
        Gates =
        [
            new(-45f, 35f, 313f, 18f),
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
        Medals = [new(77_000, 86_000, 101_000), new(53_000, 59_000, 69_500), new(43_500, 48_500, 57_000)],
    };

    public static Course WindFarm { get; } = new()
    {
        Id = "windfarm",
        NameKey = "course_windfarm",
        Colour = Color.FromHex("#28C8D8"),
        AreaMargin = 110f,
        Gates =
        [
            new(-75f, -5f, 235f, 18f),
            new(-120f, -150f, 222f, 18f),
            new(-240f, -200f, 302f, 18f),
            new(-250f, -60f, 10f, 18f),
            new(-200f, 50f, 21f, 18f),
            new(-170f, 140f, 16f, 18f),
            new(-150f, 225f, 67f, 18f),
            new(-50f, 205f, 88f, 18f),
            new(60f, 262f, 82f, 18f),
            new(180f, 230f, 126f, 18f),
            new(250f, 120f, 164f, 18f),
            new(250f, -80f, 190f, 18f),
            new(200f, -220f, 229f, 18f),
            new(60f, -250f, 271f, 18f),
            new(-60f, -220f, 284f, 18f),
        ],
        Medals = [new(208_000, 232_000, 273_000), new(141_500, 158_000, 185_500), new(116_000, 129_500, 152_000)],
    };

    public static IReadOnlyList<Course> All { get; } = [Pier, Slalom, WindFarm];
}
