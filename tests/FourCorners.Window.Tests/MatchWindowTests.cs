/*
 * Plays a seeded offline match with an autoplayer in a real window and judges it by three saved
 * pictures. A handler on FrameEnded watches the game state, requests the pictures and stops the
 * host; the checks run only after Run returns. The pictures are then compared by colour counts and
 * by how much they differ.
 */
using FourCorners.Engine;
using FourCorners.Engine.Window.Hosting;
using FourCorners.Game;

namespace FourCorners.Window.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so the window tests sharing this name
/// take turns.
/// </summary>
[Collection("Window")]
public class MatchWindowTests
{
    [WindowFact]
    public void Autoplayed_match_at_x3_shows_board_pawns_and_hud_and_reaches_its_result_screen()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fc-match-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var engine = new GameEngine(new EngineOptions { Seed = 11 });
            using (EngineContext.Enter(engine))
            {
                GameBootstrap.Install(engine);
                var auto = AutoPlayer.InstallPersistent(engine, idleProbability: 0f);
                // Two presses take the speed step from 0 to 2, which the handler below records as
                // 2 + 1 = 3.
                auto.speedPresses = 2;
                engine.Scenes.LoadNow(GameplayOfflineScene.Name);
            }
            // Many game frames per drawn frame: the whole match plays in a few hundred pictures.
            var host = new RaylibWindowHost(engine, new WindowOptions { Audio = false, Uncapped = true, EngineFramesPerDraw = 90 });
            var shots = new List<string>();
            bool resultSeen = false;
            int maxSpeed = 0;
            // Holds the first frame that showed the result screen; the last picture and the stop
            // are both counted from it.
            int resultFrame = -1;
            host.FrameEnded += f =>
            {
                var gm = GameManager.Instance;
                if (gm != null && gm.statusGame == StatusGame.Playing) maxSpeed = Math.Max(maxSpeed, gm.engine.MatchClock.SpeedStep + 1);
                if (f.frame == 12 || f.frame == 24) Shot();
                if (gm != null && gm.statusGame == StatusGame.End && gm.Result.Screen != null && gm.Result.Screen.activeInHierarchy && !resultSeen)
                {
                    resultSeen = true;
                    resultFrame = (int)f.frame;
                }
                if (resultSeen && f.frame == resultFrame + 2) Shot();
                // && binds tighter than ||, so the run stops four frames after the result screen,
                // two after its picture was requested, or past frame 2500 in any case. In that
                // second case resultSeen may still be false and the first assertion reports it.
                if (resultSeen && f.frame > resultFrame + 3 || f.frame > 2500) host.Stop();
                // Paths are stored in order of request, so shots[0] and shots[1] are the board at
                // frames 12 and 24 and shots[2] is the result screen.
                void Shot() { var p = Path.Combine(dir, $"m{shots.Count}.png"); shots.Add(p); host.RequestScreenshot(p); }
            };
            host.Run();

            Assert.True(resultSeen, "the match should end on its result screen");
            Assert.Equal(3, host.SavedScreenshots.Count);
            Assert.Equal(3, maxSpeed);
            var a = PngPixels.Load(shots[0]);
            var b = PngPixels.Load(shots[1]);
            var result = PngPixels.Load(shots[2]);

            // The board: the four seat colours of the bases show in the picture.
            int red = 0, blue = 0, yellow = 0, green = 0;
            // Samples every third pixel both ways, about one in nine, so a count of 300 stands for
            // roughly 2700 pixels. The colour ranges exclude each other, so a pixel adds to one
            // count at most.
            for (int y = 0; y < a.Height; y += 3)
                for (int x = 0; x < a.Width; x += 3)
                {
                    var (r, g, bl) = a[x, y];
                    if (r > 170 && g < 110 && bl < 110) red++;
                    if (bl > 170 && r < 120 && g < 180) blue++;
                    if (r > 190 && g > 160 && bl < 90) yellow++;
                    if (g > 140 && r < 120 && bl < 120) green++;
                }
            Assert.True(red > 300 && blue > 300 && yellow > 300 && green > 300, $"seat colours: red {red}, blue {blue}, yellow {yellow}, green {green}");
            // The HUD's dark turn and clock panel sits at the top left.
            var hud = a[60, 40];
            Assert.True(hud.r < 80 && hud.g < 80 && hud.b < 100, $"HUD panel at the top left, was {hud}");
            // Play moves on between captures, and the result screen looks nothing like the board.
            Assert.True(a.DifferenceTo(b) > 0.001, "successive captures should differ");
            Assert.True(b.DifferenceTo(result) > 0.2, "the result screen covers the board");
        }
        finally { Directory.Delete(dir, true); }
    }
}
