/*
 * Holds the command-line help as one constant string: the commands first, then the options for
 * playing, with a pointer to README.md for the options.
 */
namespace FourCorners;

/// <summary>
/// Nothing here is computed from the option parsers, so a changed range, default or command name
/// has to be edited in this text by hand as well.
/// </summary>
public static class HelpText
{
    /// <summary>
    /// The raw literal keeps line breaks, quotes and column spacing exactly as typed, and needs no
    /// escapes for the quotes around the room code line. Its closing quotes stand at the left
    /// margin, so no indentation is stripped from any line; indenting them would demand the same
    /// indent on every non-blank line above. The text ends without a line break, because the one
    /// before the closing quotes is not part of it, so whoever prints it has to add one.
    /// Continuation lines are aligned by spaces with the description column.
    /// </summary>
    public const string Text = """
Four Corners: a 3D race board game for two to four seats.

Usage:
  fourcorners [options]                 play (opens the window)
  fourcorners simulate [options]        play matches headless and print a summary
  fourcorners check-record FILE         check that a match record is consistent
  fourcorners replay FILE [--match N]   play a recorded match in the window (Space pauses, right arrow: speed)
  fourcorners dice-fairness [options]   throw the die many times and test it for fairness
  fourcorners capture-docs --out DIR    play one automatic match in the window, save pictures of it
  fourcorners ads-showcase --out DIR    walk through the house ads in the window, save a picture of each

Play options:
  --scene NAME             start in this scene (with the stored choices)
  --autoplay               the automatic player plays the person's seats
  --screenshot SEC:FILE    save the window's picture SEC real seconds after start (repeatable, .png);
                           result:FILE saves it once the match's result screen is shown
  --quit-after SEC         quit SEC seconds after start (headless: simulated seconds);
                           --quit-after result quits once the result screen is shown
  --speed 1|2|3            with --autoplay: the automatic player sets the match speed (x1, x2, x3)
  --clock-factor F         the game's clock runs F (1-20) times faster than the wall clock
  --seed N                 seed of the game's random numbers
  --record FILE            write the match record (one JSON object per line)
  --headless               no window: offline scenes on a simulated clock as fast as possible
  --profile DIR            keep the profile in DIR
  --log-level LEVEL        off, error, warning, info or debug
  --server HOST:PORT       the room server for online matches
  --friend create|CODE     online with a friend: create a room (its code is printed as "room code: XXXXXX")
                           or join the room of a code
  --bench-frames N         draw N frames as fast as possible, between floor frames of the same
                           window, and print frame times, CPU per frame and the ratios to the floor
  --bench-passes           with --bench-frames: also print each drawing pass's wall and CPU time
  --quality Q, --render-scale S   force a graphics level (0-4) and render scale (0.5-1) for a benchmark
  --width W, --height H    first size of the window (default 1280x720)
  --ads-failure P          chance (0-1) that a load of the house ads fails (default 0.15)

Options are listed in README.md.
""";
}
