/*
 * Turns each table name on the command line into one method that plays strokes and prints rows to
 * standard output. Except for the course's holes, a table opens a ShotLab on a layout, puts the
 * ball down with Place, strikes it with Fire or Hold, and reads its figures off the returned
 * StrokeTrace, partly through Measure. The holes table drives HoleRun directly and keeps its own
 * per-frame loop. The game's hubs are static, so a lab or run has to be disposed before the next
 * one opens, which is why the scopes of the using statements matter here.
 */
using System.Globalization;
using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.BallFeel;

/// <summary>
/// Measures how the ball plays, through the game's own hole controller, ball, physics and the Ball
/// template, on small layouts (<see cref="Layouts"/>), and prints the tables:
/// <c>dotnet run -c Release --project bench/BallFeel [-- TABLE...]</c> with TABLE one of power, roll,
/// walls, cup, slopes, bend, fps, holes (all of them by default).
/// </summary>
public static class Program
{
    /// <summary>
    /// Serves as both the default run order and the list in the error message, so a name added here
    /// needs a matching case in Main's switch.
    /// </summary>
    private static readonly string[] AllTables = ["power", "roll", "walls", "cup", "slopes", "bend", "fps", "holes"];

    public static int Main(string[] args)
    {
        // Set before any table runs, so that interpolated numbers and ToString calls print a
        // decimal point whatever the machine's locale.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var tables = args.Length > 0 ? args : AllTables;
        foreach (var t in tables)
        {
            switch (t)
            {
                case "power": Power(); break;
                case "roll": Roll(); break;
                case "walls": Walls(); break;
                case "cup": Cup(); break;
                case "slopes": Slopes(); break;
                case "bend": Bend(); break;
                case "fps": FrameRates(); break;
                case "holes": Holes(); break;
                default:
                    // Names are checked only as they are reached: with "power foo" the power table
                    // has already been printed when this goes to standard error and the exit code
                    // becomes 2.
                    Console.Error.WriteLine($"BallFeel: unknown table '{t}'; the tables are {string.Join(", ", AllTables)}.");
                    return 2;
            }
            Console.WriteLine();
        }
        return 0;
    }

    // ---- power -> distance ----

    private static void Power()
    {
        using var lab = ShotLab.Open(Layouts.Flat, 60f);
        Console.WriteLine("POWER -> DISTANCE at 60 fps, holding the real fire control for N frames from rest (power 0), on flat turf");
        Console.WriteLine($"  sweep: {lab.Ball.powerSpeedChange} power/s, so 0 to 1 takes {1f / lab.Ball.powerSpeedChange:0.##} s");
        Console.WriteLine("frames  power   launch u/s  distance  stroke ends s  step from previous");
        var distances = new List<float>();
        float previous = 0f;
        // Frames per second over power per second gives the frames for a sweep from 0 to 1: at a
        // speed of 0.8 that is 60 / 0.8 = 75. Rounding up keeps a partly used last frame. The 60
        // has to match the rate the lab was opened at.
        int sweepFrames = (int)MathF.Ceiling(60f / lab.Ball.powerSpeedChange);
        for (int n = 1; n <= sweepFrames; n++)
        {
            lab.Place(5f, 1f);
            // Hold sweeps on from whatever power and direction the ball has, so without this a row
            // would not mean "N frames from power 0".
            lab.ResetPower();
            var (t, power) = lab.Hold(0f, n);
            distances.Add(t.Distance);
            Console.WriteLine($"{n,6}  {power,5:0.000}  {Measure.LaunchSpeed(lab, power),10:0.00}  {t.Distance,8:0.000}  {t.EndTime,13:0.00}  {t.Distance - previous,8:+0.000;-0.000}");
            previous = t.Distance;
        }
        // Lengths that round to the same hundredth of a unit count as one.
        int distinct = distances.Select(d => MathF.Round(d, 2)).Distinct().Count();
        var putts = distances.Where(d => d is >= 1f and <= 3f).ToList();
        float worstGap = 0f;
        // Tries targets 1.00, 1.05 and so on up to 3.00 and keeps the largest distance from a
        // target to its nearest reachable length. With lengths 1.98 and 2.06, target 2.00 has a
        // gap of 0.02. The 1e-4 lets the 3.00 target in despite the rounding that builds up from
        // adding 0.05 repeatedly.
        for (float target = 1f; target <= 3f + 1e-4f; target += 0.05f)
            worstGap = MathF.Max(worstGap, distances.Min(d => MathF.Abs(d - target)));
        // N distances give N - 1 steps, and the line on smooth growth compares neighbouring steps,
        // giving N - 2 changes. Max throws on an empty sequence, so the sweep must cover at least
        // three frames.
        var steps = distances.Zip(distances.Skip(1), (a, b) => b - a).ToList();
        Console.WriteLine($"distinct distances: {distinct} (from {distances.Min():0.000} to {distances.Max():0.00} units)");
        Console.WriteLine($"putts of 1-3 units: {putts.Count} reachable; any length from 1 to 3 is within {worstGap:0.000} of one");
        Console.WriteLine($"distance always grows: {steps.All(s => s > 0f)}; steps grow smoothly: largest step change {steps.Zip(steps.Skip(1), (a, b) => MathF.Abs(b - a)).Max():0.000} units");
    }

    // ---- the roll ----

    private static void Roll()
    {
        using var lab = ShotLab.Open(Layouts.Flat, 60f);
        Console.WriteLine("THE ROLL on flat turf at 60 fps: speed every 0.5 s and the rate it slows at");
        foreach (var power in new[] { 1f, 0.5f, 0.2f })
        {
            lab.Place(5f, 1f);
            var t = lab.Fire(0f, power);
            Console.WriteLine($"power {power:0.0}: launch {Measure.LaunchSpeed(lab, power):0.00} u/s, rolls {t.Distance:0.00} units, stroke ends after {t.EndTime:0.00} s");
            Console.WriteLine("   time s   speed u/s   slowing u/s^2");
            float lastSpeed = float.NaN, lastTime = 0f;
            // Every 30th frame is half a second at 60 fps; the last frame is added so that the
            // table reaches the end of the trace.
            foreach (var f in t.Frames.Where((f, i) => i % 30 == 0 || i == t.Frames.Count - 1))
            {
                float s = Measure.FlatSpeed(f);
                // Average slowing since the previous printed row: from 6 to 5 u/s over 0.5 s
                // prints 2.00. It stays blank on the first row, and when no time has passed, which
                // would divide by zero.
                string rate = float.IsNaN(lastSpeed) || f.Time <= lastTime ? "" : ((lastSpeed - s) / (f.Time - lastTime)).ToString("0.00");
                Console.WriteLine($"  {f.Time,7:0.00}  {s,10:0.000}  {rate,14}");
                lastSpeed = s;
                lastTime = f.Time;
                // Ends at the first printed row at rest. The time check spares the first sample,
                // which Fire records before any frame has run and whose speed may therefore still
                // read zero.
                if (s == 0f && f.Time > 0f) break;
            }
            // the last speed the ball had before it stood still: what a snap to zero would show
            float beforeRest = 0f;
            // Searches all the frames, not just the printed ones, for the first change from moving
            // to exactly zero. If there is none, the figure stays 0.
            for (int i = 1; i < t.Frames.Count; i++)
                if (Measure.FlatSpeed(t.Frames[i]) == 0f && Measure.FlatSpeed(t.Frames[i - 1]) > 0f) { beforeRest = Measure.FlatSpeed(t.Frames[i - 1]); break; }
            Console.WriteLine($"   speed in the frame before it stood still: {beforeRest:0.000} u/s; speed when the stroke was declared over: {t.SpeedAtEnd:0.000}");
        }
    }

    // ---- walls and mirrors ----

    private static void Walls()
    {
        Console.WriteLine("WALLS at 60 fps: a ball at power 0.5 meets the east wall (inner face x = 18) at an angle from head-on");
        Console.WriteLine("angle   speed in  normal kept  along kept  out angle  off mirror");
        // The block closes the Box lab before the Mirror lab opens.
        using (var lab = ShotLab.Open(Layouts.Box, 60f))
        {
            foreach (var angle in new[] { 0f, 15f, 30f, 45f, 60f, 75f })
            {
                // WallBounce picks a start 5 units back from the contact point: at 30° the ball
                // starts near (13.47, 6.5) and is fired on heading 60°. If the ball never turns
                // back from the wall, the fields are NaN and print as such.
                var b = Measure.WallBounce(lab, angle, 0.5f);
                // The last column is 0 for a perfect mirror bounce; a positive value means the
                // ball left closer to the wall than it came in.
                Console.WriteLine($"{angle,5:0}°  {b.SpeedIn,8:0.00}  {b.NormalKept,11:0.00}  {b.AlongKept,10:0.00}  {b.OutAngle,8:0.0}°  {b.OutAngle - angle,9:+0.0;-0.0}°");
            }
        }
        using (var lab = ShotLab.Open(Layouts.Mirror, 60f))
        {
            Console.WriteLine("MIRROR PIECE ('/' tile at (9, 9)): a ball running north meets it at 45° and leaves east");
            Console.WriteLine("(a contact bounces only when the ball comes in faster than 1 unit/s across the surface, so a ball that");
            Console.WriteLine(" barely reaches a piece keeps only its speed along it)");
            Console.WriteLine("power  speed in  speed out  kept  out heading");
            foreach (var power in new[] { 0.4f, 0.5f, 0.7f, 0.9f })
            {
                lab.Place(9f, 2f);
                var t = lab.Fire(0f, power);
                // The first frame with more than half the speed pointing east, that is a heading
                // more than 30° off north. The strict comparison keeps a ball at rest from
                // matching (0 > 0 is false).
                int turn = t.Frames.FindIndex(f => f.Velocity.X > 0.5f * Measure.FlatSpeed(f));
                // Covers both -1, when no frame matched, and 0, which would leave no earlier frame
                // to read the incoming speed from.
                if (turn < 1) { Console.WriteLine($"{power,5:0.0}  the ball never turned east"); continue; }
                float vin = Measure.FlatSpeed(t.Frames[turn - 1]);
                // Reads the outgoing velocity one frame after the turn shows, held to the last
                // frame if the trace stops there.
                var after = t.Frames[Math.Min(turn + 1, t.Frames.Count - 1)];
                float vout = Measure.FlatSpeed(after);
                float heading = Shot.HeadingOf(after.Velocity);
                Console.WriteLine($"{power,5:0.0}  {vin,8:0.00}  {vout,9:0.00}  {vout / vin,4:0.00}  {heading,10:0.0}°");
            }
        }
    }

    // ---- the cup ----

    private static readonly float[] CupOffsets = [0f, 0.1f, 0.15f, 0.2f, 0.25f, 0.3f, 0.325f, 0.35f, 0.375f, 0.4f, 0.45f];
    /// <summary>
    /// Speeds at the near rim, not at launch: CupShot works back to the launch speed with the
    /// measured deceleration. At 2 u/s^2, arriving at 3 over the 5.6 units to the rim needs sqrt(9
    /// + 22.4) = 5.6 u/s. Fire clamps power to 1, so a speed added here must need no more than a
    /// full-power launch.
    /// </summary>
    private static readonly float[] CupSpeeds = [0.5f, 1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f, 9f, 10f, 11f, 12f];

    private static void Cup()
    {
        using var lab = ShotLab.Open(Layouts.Flat, 60f);
        float a = Measure.Deceleration(lab);
        // Closed early because the loop below opens other labs. The using declaration disposes it
        // again when the method returns, so ShotLab.Dispose has to accept a second call.
        lab.Dispose();
        Console.WriteLine($"(the turf slows the ball at {a:0.00} u/s^2; each putt on a fresh copy of the hole)");
        Console.WriteLine($"THE CUP at 60 fps (radius {CourseAssets.CUP_RADIUS}, ball radius {CourseAssets.BALL_RADIUS}): a ball rolling straight north with its centre");
        Console.WriteLine("off the cup's centre line by the offset, arriving at the speed given (in = holed, short = stopped before it, over = rode over");
        Console.WriteLine("the cup, lip = turned away by the rim, miss = passed by); after the cell, the seconds it ran round the rim when more than 0.3");
        Console.Write("offset ");
        foreach (var v in CupSpeeds) Console.Write($"{v,9:0.0}");
        Console.WriteLine("   largest speed that drops");
        float longestRim = 0f;
        foreach (var b in CupOffsets)
        {
            Console.Write($"{b,6:0.00} ");
            float largest = 0f;
            foreach (var v in CupSpeeds)
            {
                // Scoped to the loop body, so each putt's lab is gone before the next is built and
                // a holed ball leaves nothing behind for the following cell.
                using var cup = ShotLab.Open(Layouts.Cup, 60f);
                var (result, rim) = Measure.CupShot(cup, a, b, v);
                longestRim = MathF.Max(longestRim, rim);
                // Takes the highest speed that dropped, even if a slower one in the same row did
                // not.
                if (result == "in") largest = MathF.Max(largest, v);
                Console.Write($"{result + (rim > 0.3f ? $" {rim:0.0}" : ""),9}");
            }
            Console.WriteLine($"   {(largest > 0 ? largest.ToString("0.0") : "-"),8}");
        }
        Console.WriteLine($"longest run round the rim: {longestRim:0.00} s");
    }

    // ---- slopes ----

    private static void Slopes()
    {
        // The third value is the z where the upper level starts. Both climbs have their foot at z
        // = 20, which the placement below relies on.
        foreach (var (name, layout, top) in new[] { ("one level, 0.25 high (ramp from z = 20 to 22)", Layouts.Ramp, 22f), ("two levels, 0.5 high (ramps from z = 20 to 24)", Layouts.DoubleRamp, 24f) })
        {
            using var lab = ShotLab.Open(layout, 60f);
            float[] distances = [1f, 4f, 8f, 12f, 18f];
            float[] powers = [0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f];
            Console.WriteLine($"SLOPES at 60 fps, a climb of {name}: a ball struck straight up the ramp from the");
            Console.WriteLine("distance before its foot given; 'up' = it ends on the upper level, else the height it climbed");
            Console.Write("before foot  ");
            foreach (var p in powers) Console.Write($"{p,7:0.0}");
            Console.WriteLine();
            float worstEnd = 0f, worstAfter = 0f;
            foreach (var d in distances)
            {
                Console.Write($"{d,11:0}  ");
                foreach (var p in powers)
                {
                    lab.Place(5f, 20f - d);
                    var t = lab.Fire(0f, p);
                    // Uses the highest point of the whole trace, so a ball that climbs partway and
                    // rolls back still shows how high it got.
                    float climbed = t.Frames.Max(f => f.Position.Y) - t.Start.Y;
                    // A stroke that never ended has NaN for both speeds, and MathF.Max passes NaN
                    // on, so a single one would spoil the maximum for the whole climb.
                    if (t.EndFrame >= 0)
                    {
                        worstEnd = MathF.Max(worstEnd, t.SpeedAtEnd);
                        worstAfter = MathF.Max(worstAfter, t.MaxSpeedAfterEnd);
                    }
                    Console.Write(t.Rest.Z > top ? "     up" : $"{climbed,7:0.00}");
                }
                Console.WriteLine();
            }
            Console.WriteLine($"fastest a stroke was declared over at: {worstEnd:0.000} u/s; fastest the ball moved after that: {worstAfter:0.000} u/s");
        }
    }

    // ---- a banked corner ----

    private static void Bend()
    {
        Console.WriteLine("A BEND round a corner at 60 fps: a lane 2 wide north from (1, 1) to the corner tile (x 0-2, z 10-12), then east.");
        Console.WriteLine("A ball struck north up the lane: how far east it got, and its heading when it left the corner tile");
        // The variants are made by editing the layout's JSON text. Replace returns the text
        // unchanged when nothing matches, so a change to the spacing Map writes, or to the "B"
        // that opens the first row, would silently measure the default bank under another name.
        foreach (var (name, layout) in new[] { ("banked corner ('B', raised one level: the layouts' default)", Layouts.Bend), ("banked corner raised two levels (\"bankLevels\": 2)", Layouts.Bend.Replace("{ \"tiles\"", "{ \"bankLevels\": 2, \"tiles\"")), ("flat corner ('.')", Layouts.Bend.Replace("\"B", "\".")) })
        {
            using var lab = ShotLab.Open(layout, 60f);
            Console.WriteLine($"{name}:");
            Console.WriteLine("  power  rests at          out heading");
            foreach (var p in new[] { 0.55f, 0.6f, 0.65f, 0.7f, 0.8f, 0.9f, 1f })
            {
                lab.Place(1f, 1f);
                var t = lab.Fire(0f, p);
                // The corner tile ends at x = 2, so this is the first frame with the ball's centre
                // clearly past it. With no such frame, FirstOrDefault gives an all-zero sample,
                // and its Time of 0 is what the next line tests.
                var leave = t.Frames.FirstOrDefault(f => f.Position.X > 2.2f);
                string heading = leave.Time > 0 ? $"{Shot.HeadingOf(leave.Velocity),6:0}°" : "never left";
                string where = t.Holed ? "in the cup" : $"({t.Rest.X:0.0}, {t.Rest.Z:0.0})";
                Console.WriteLine($"  {p,5:0.00}  {where,-16}  {heading}");
            }
        }
    }

    // ---- frame rates ----

    private static void FrameRates()
    {
        float[] rates = [24f, 30f, 50f, 60f, 144f];
        Console.WriteLine("FRAME RATES: the same shots at several frame rates (distance rolled, or how it ended)");
        Console.Write("shot                          ");
        foreach (var r in rates) Console.Write($"{r,9:0} fps");
        Console.WriteLine("   spread 30-144");
        // Only X and Z of From are used; Place sets the height itself.
        var shots = new (string Name, string Layout, Vector3 From, float Heading, float Power)[]
        {
            ("flat, full power", Layouts.Flat, new(5f, 0f, 1f), 0f, 1f),
            ("flat, power 0.3", Layouts.Flat, new(5f, 0f, 1f), 0f, 0.3f),
            ("flat, power 0.08 (putt)", Layouts.Flat, new(5f, 0f, 1f), 0f, 0.08f),
            ("bank off a wall at 45°", Layouts.Box, new(9f, 0f, 9f), 45f, 0.6f),
            ("up the ramp, power 0.6", Layouts.Ramp, new(5f, 0f, 16f), 0f, 0.6f),
            ("short of the ramp top, 0.4", Layouts.Ramp, new(5f, 0f, 16f), 0f, 0.4f),
            ("at the cup, power 0.25", Layouts.Cup, new(5.1f, 0f, 3f), 0f, 0.25f),
            ("past a spinning blade, 0.6", Layouts.Blade, new(5f, 0f, 1f), 0f, 0.6f),
        };
        foreach (var s in shots)
        {
            Console.Write($"{s.Name,-30}");
            var results = new List<float>();
            var outcomes = new List<string>();
            foreach (var r in rates)
            {
                using var lab = ShotLab.Open(s.Layout, r);
                lab.Place(s.From.X, s.From.Z);
                var t = lab.Fire(s.Heading, s.Power);
                string o = t.Holed ? "in" : t.Distance.ToString("0.000");
                // The 24 fps run is printed but left out of the spread. A holed shot counts as 0
                // here, which does no harm: mixed outcomes print "outcome differs" instead of a
                // percentage.
                if (r >= 30f) { outcomes.Add(t.Holed ? "in" : "rest"); results.Add(t.Holed ? 0f : t.Distance); }
                Console.Write($"{o,13}");
            }
            // Spread relative to the longest roll: 20.0 and 19.8 give 1.00%. When every shot was
            // holed the maximum is 0, and the test avoids dividing by it.
            float spread = results.Max() > 0 ? (results.Max() - results.Min()) / results.Max() * 100f : 0f;
            Console.WriteLine($"   {(outcomes.Distinct().Count() > 1 ? "outcome differs" : $"{spread:0.00}%")}");
        }
        Console.WriteLine("(a blade turns by its speed times each rendered frame's time, so where it stands at a physics step");
        Console.WriteLine(" depends on the frame rate: a ball that meets it can end differently at different rates)");
    }

    // ---- the course's own holes ----

    private static void Holes()
    {
        var list = GameContent.loadSceneList();
        float[] powers = [0.3f, 0.6f, 1f];
        const int headings = 12;
        Console.WriteLine($"THE COURSE'S HOLES at 50 fps (one physics step a frame, as the course check plays): {headings * powers.Length} shots from each tee,");
        Console.WriteLine("every 30° at powers 0.3, 0.6 and 1; the fastest the ball moved when its stroke was declared over and after that");
        Console.WriteLine("(while the camera glides in, before it can be aimed), and how many strokes ended with it faster than 0.3 units/s");
        Console.WriteLine("(where a hole has sliding blocks or blades, one may knock a ball that has come to rest beside its path)");
        Console.WriteLine("hole  shots  holed  at the end u/s  after it u/s  ended moving");
        for (int index = 1; index <= GameContent.FULL_COURSE; index++)
        {
            int shots = 0, holed = 0, moving = 0;
            float worstEnd = 0f, worstAfter = 0f;
            // One run serves many shots and is replaced only once its hole is over. It lives
            // outside the loops so that the finally block can dispose it even when a shot throws.
            HoleRun? run = null;
            Vector3 tee = default;
            try
            {
                for (int h = 0; h < headings; h++)
                    foreach (var power in powers)
                    {
                        if (run is null || run.Over)
                        {
                            // The old run has to go before the new one opens; on the first pass
                            // there is none.
                            run?.Dispose();
                            run = HoleRun.Open(list, index);
                            run.Start();
                            tee = run.BallPosition;
                        }
                        // Keeps the stroke count from building up over the shots that share this
                        // run, as ShotLab.Place does for the lab. Only this count and the ball are
                        // put back between shots here.
                        run.Game!.currentNumberOfStrokes = 0;
                        run.PutBall(tee);
                        run.Aim(h * 360f / headings);
                        var ball = run.Ball!;
                        var body = ball.GetComponent<Rigidbody>()!;
                        // Sets the power and the matching force together, as ShotLab.Fire does,
                        // but without its clamp, so the powers listed above must stay within 0 to
                        // 1.
                        ball.m_currentPower = power;
                        ball.fireBall(power * ball.ballForce);
                        shots++;
                        bool ended = false;
                        float atEnd = 0f, after = 0f;
                        // At 50 fps, 1500 frames give a shot at most 30 seconds of game time.
                        for (int frame = 0; frame < 1500; frame++)
                        {
                            run.Step();
                            // Tested before the speeds, so a ball that drops during its stroke
                            // leaves atEnd and after at 0 and cannot count as still moving.
                            if (ball.hasWon()) { holed++; break; }
                            float speed = body.IsKinematic ? 0f : body.Velocity.Length();
                            // The first frame in neither ACTION nor FALL fixes the speed at the
                            // end; later frames only raise the maximum after it. A falling ball is
                            // thus not yet taken as finished.
                            if (!ended && ball.getMode() != BallMode.ACTION && ball.getMode() != BallMode.FALL) { ended = true; atEnd = speed; }
                            else if (ended) after = MathF.Max(after, speed);
                            if (ended && run.ReadyToAim) break;
                        }
                        worstEnd = MathF.Max(worstEnd, atEnd);
                        worstAfter = MathF.Max(worstAfter, after);
                        // Counts a shot once, whether it was too fast at the end, afterwards or
                        // both; exactly 0.3 does not count.
                        if (atEnd > 0.3f || after > 0.3f) moving++;
                    }
            }
            finally
            {
                run?.Dispose();
            }
            Console.WriteLine($"{index,4}  {shots,5}  {holed,5}  {worstEnd,14:0.000}  {worstAfter,12:0.000}  {moving,12}");
        }
    }
}
