/*
 * Ties each output file name to its size and to a delegate that draws it, so callers can walk one
 * list instead of knowing the drawing classes. Program draws and writes the entries one by one,
 * and Preview.Sheets draws them all to lay them out. Drawing happens only when Draw is invoked,
 * and each call runs the drawing code again. The output folder search below is separate and
 * supplies the destination when the command line names none.
 */
namespace ArtGen;

/// <summary>Every picture the generator writes, with its file name and the code that draws it.</summary>
public static class Catalog
{
    /// <summary>A picture; <paramref name="Border"/> is the nine-slice border (left, top, right, bottom) in pixels, or null.</summary>
    public sealed record Picture(string FileName, int Width, int Height, Func<Canvas> Draw, (int Left, int Top, int Right, int Bottom)? Border = null);

    /// <summary>
    /// File names must be unique, because Preview.Sheets builds a dictionary keyed by them and a
    /// duplicate makes ToDictionary throw. Width and Height must match the canvas that Draw
    /// returns, since the sheet passes them along with the raw pixels. List order is also the
    /// layout order on the UI sheet.
    /// </summary>
    public static IReadOnlyList<Picture> All { get; } =
    [
        new("cabin_1.png", CabinOverlay.Width, CabinOverlay.Height, () => CabinOverlay.Draw(1)),
        new("cabin_2.png", CabinOverlay.Width, CabinOverlay.Height, () => CabinOverlay.Draw(2)),
        new("cabin_3.png", CabinOverlay.Width, CabinOverlay.Height, () => CabinOverlay.Draw(3)),
        new("needle_1.png", CabinOverlay.NeedleWidth, CabinOverlay.NeedleHeight, () => CabinOverlay.Needle(1)),
        new("needle_2.png", CabinOverlay.NeedleWidth, CabinOverlay.NeedleHeight, () => CabinOverlay.Needle(2)),
        new("needle_3.png", CabinOverlay.NeedleWidth, CabinOverlay.NeedleHeight, () => CabinOverlay.Needle(3)),
        new("wheel.png", 320, 320, UiSprites.Wheel),
        new("arrow_left.png", 160, 160, () => UiSprites.Arrow(-1)),
        new("arrow_right.png", 160, 160, () => UiSprites.Arrow(1)),
        new("arrow_left_pressed.png", 160, 160, () => UiSprites.Arrow(-1, pressed: true)),
        new("arrow_right_pressed.png", 160, 160, () => UiSprites.Arrow(1, pressed: true)),
        new("engine_on.png", 128, 128, () => UiSprites.Engine(true)),
        new("engine_off.png", 128, 128, () => UiSprites.Engine(false)),
        new("camera.png", 128, 128, UiSprites.Camera),
        new("back.png", 128, 128, UiSprites.Back),
        new("pause.png", 128, 128, UiSprites.Pause),
        new("gear.png", 128, 128, UiSprites.Gear),
        new("mode_btn.png", 96, 96, () => UiSprites.Mode(0, false)),
        new("mode_btn_selected.png", 96, 96, () => UiSprites.Mode(0, true)),
        new("mode_wheel.png", 96, 96, () => UiSprites.Mode(1, false)),
        new("mode_wheel_selected.png", 96, 96, () => UiSprites.Mode(1, true)),
        new("mode_tilt.png", 96, 96, () => UiSprites.Mode(2, false)),
        new("mode_tilt_selected.png", 96, 96, () => UiSprites.Mode(2, true)),
        new("lock.png", 128, 128, UiSprites.Lock),
        new("panel.png", 64, 64, UiSprites.PanelSlice, (20, 20, 20, 20)),
        new("button.png", 64, 64, () => UiSprites.Button(false), (24, 24, 24, 24)),
        new("button_pressed.png", 64, 64, () => UiSprites.Button(true), (24, 24, 24, 24)),
        new("lever_track.png", 120, 520, UiSprites.LeverTrack),
        new("lever_knob.png", 140, 80, UiSprites.LeverKnob),
        new("progress_bar.png", 64, 32, UiSprites.ProgressTrack, (14, 14, 14, 14)),
        new("progress_fill.png", 64, 32, UiSprites.ProgressFill, (14, 14, 14, 14)),
        new("card.png", 360, 440, UiSprites.Card),
        new("star.png", 48, 48, () => UiSprites.Star(true)),
        new("star_empty.png", 48, 48, () => UiSprites.Star(false)),
        new("boat_1.png", BoatPictures.Width, BoatPictures.Height, () => BoatPictures.Draw(1)),
        new("boat_2.png", BoatPictures.Width, BoatPictures.Height, () => BoatPictures.Draw(2)),
        new("boat_3.png", BoatPictures.Width, BoatPictures.Height, () => BoatPictures.Draw(3)),
    ];

    /// <summary>The images folder of the game, found from <paramref name="start"/> upward.</summary>
    public static string DefaultOutput(string start)
    {
        // Climbs one parent at a time until Parent is null at the root. From /repo/tools/ArtGen it
        // tries that folder, then /repo/tools, then /repo, where src/BoatGame is found.
        for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
        {
            // The test is for src/BoatGame only, so the returned images folder may not exist yet;
            // Main creates it before writing.
            var candidate = Path.Combine(d.FullName, "src", "BoatGame", "assets", "images");
            if (Directory.Exists(Path.Combine(d.FullName, "src", "BoatGame"))) return candidate;
        }
        throw new DirectoryNotFoundException($"no src/BoatGame above {start}; pass the output folder");
    }
}
