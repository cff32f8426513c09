namespace FourCorners;

public static class HelpText
{
    public const string Text = """
Four Corners: a 3D race board game for two to four seats.

Usage:
  fourcorners [options]                 play (opens the window)
  fourcorners simulate [options]        play matches headless and print a summary
  fourcorners dice-fairness [options]   throw the die many times and test it for fairness

Options are listed in README.md.
""";
}
