/*
 * Measures navigation speed on the test level and prints bake time, time per path request, and
 * frame time for 60 agents chasing a moving target. The steps run in order: the mesh baked first
 * serves the path requests, and the first 60 request starts become the agents' positions on a
 * second level with its own runtime.
 */
using System.Diagnostics;
using System.Numerics;
using Cinderhold.Engine;
using Cinderhold.Engine.Tests.Navigation;

// the level the tests use: the base's walls on a 40 × 80 m field
var level = NavTestLevel.Base();
var surface = level.AddComponent<NavMeshSurface>();
var runtime = NavTestLevel.Load(level);

// bake: the cold one at scene load (JIT included), then repeats of the same scene
double cold = surface.Mesh.BakeMilliseconds;
var bakes = new List<double>();
for (int i = 0; i < 30; i++) { surface.Bake(); bakes.Add(surface.Mesh.BakeMilliseconds); }
// Sorted ascending, so index 0 is the best time and index 15 of 30, the upper middle value, serves
// as the median.
bakes.Sort();
var mesh = surface.Mesh;
Console.WriteLine($"bake 40 x 80 m, cell {mesh.CellSize} m ({mesh.GridWidth} x {mesh.GridDepth} cells, {mesh.RegionCount} regions): " +
                  $"cold {cold:0.00} ms, warm median {bakes[bakes.Count / 2]:0.00} ms, best {bakes[0]:0.00} ms");

// planning: spawn-area starts to targets across the base
var rng = new Random(1);
var corners = new List<Vector3>(64);
var froms = new Vector3[1000];
var tos = new Vector3[1000];
for (int i = 0; i < froms.Length; i++)
{
    froms[i] = new Vector3(8.14f + (float)rng.NextDouble() * 8.57f, 4, 124.66f + (float)rng.NextDouble() * 7.89f);
    tos[i] = new Vector3(6f + (float)rng.NextDouble() * 13f, 4, 89f + (float)rng.NextDouble() * 27f);
}
// Untimed requests first, so compiling the path code does not count in the figure below.
for (int i = 0; i < 200; i++) mesh.FindPath(froms[i], tos[i], corners);
var watch = Stopwatch.StartNew();
int rounds = 20;
for (int r = 0; r < rounds; r++)
    for (int i = 0; i < froms.Length; i++) mesh.FindPath(froms[i], tos[i], corners);
// Milliseconds times 1000 give microseconds, shared over 20 × 1000 requests: 400 ms in total would
// print 20 us.
double perPath = watch.Elapsed.TotalMilliseconds * 1000.0 / (rounds * froms.Length);
Console.WriteLine($"FindPath spawn -> base interior: {perPath:0.0} us per request");

// 60 agents following a target that moves every step, so each re-plans every step
var level2 = NavTestLevel.Base();
level2.AddComponent<NavMeshSurface>();
var target = new SceneObject("target");
var agents = new List<NavAgent>();
var objects = new List<SceneObject> { level2, target };
for (int i = 0; i < 60; i++)
{
    var o = NavTestLevel.AgentAt(froms[i], speed: 3f);
    objects.Add(o);
}
var rt = NavTestLevel.Load(objects.ToArray());
foreach (var o in objects) if (o.GetComponent<NavAgent>() is NavAgent a) agents.Add(a);
int frames = 500;
double worst = 0;
var all = Stopwatch.StartNew();
for (int f = 0; f < frames; f++)
{
    // At 0.02 rad a frame, 500 frames make 10 rad, about 1.6 laps of the ellipse below.
    float ang = f * 0.02f;
    var goal = new Vector3(12.5f + MathF.Cos(ang) * 5f, 4, 106f + MathF.Sin(ang) * 8f);
    var frame = Stopwatch.StartNew();
    foreach (var a in agents) a.destination = goal;
    rt.Frame(0.02f);
    worst = Math.Max(worst, frame.Elapsed.TotalMilliseconds);
}
// Summed over the agents and divided by frames: 30000 plans in 500 frames print 60.0, one per
// agent per frame.
int plans = 0;
foreach (var a in agents) plans += a.PlanCount;
Console.WriteLine($"60 agents, moving target: {all.Elapsed.TotalMilliseconds / frames:0.000} ms per frame (worst {worst:0.00} ms), {plans / (double)frames:0.0} plans per frame");
