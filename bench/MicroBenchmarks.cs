/*
 * Measures time and allocations of number formatting and rotation maths under BenchmarkDotNet;
 * each case returns its result, which the harness consumes, so the JIT cannot drop the call as
 * dead code.
 */
using BenchmarkDotNet.Attributes;
using Cinderhold.Engine;

namespace Cinderhold.Bench;

[MemoryDiagnoser]
public class FormattingBenchmarks
{
    private float value = 123456.5f;

    [Benchmark] public string ZeroForm() => NumberFormat.Zero(value);
    [Benchmark] public string GeneralForm() => NumberFormat.General(value);
}

[MemoryDiagnoser]
public class RotationBenchmarks
{
    private System.Numerics.Vector3 dir = new(0.3f, -0.2f, 0.9f);

    [Benchmark] public System.Numerics.Quaternion LookRotation() => Rotations.LookRotation(dir);
    [Benchmark] public System.Numerics.Vector3 EulerRoundTrip() => Rotations.ToEuler(Rotations.Euler(30, 120, 10));
}
