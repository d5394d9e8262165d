using Coil.Fuzz;

namespace Coil.Desktop.Tests;

/// <summary>The seeded mutation loop over each reader of outside input, a few seconds in all: parses, or
/// reports invalid, and never throws. Longer runs with AFL++: tools/fuzz.</summary>
public sealed class FuzzLoopTests
{
    private const int InputsPerTarget = 20_000;

    public static TheoryData<string> Targets => new(FuzzTargets.All.Keys);

    [Theory]
    [MemberData(nameof(Targets))]
    public void Mutated_inputs_are_read_or_refused_without_throwing(string name)
    {
        var target = FuzzTargets.All[name];
        var corpus = Mutator.Corpus(name);
        Assert.NotEmpty(corpus);
        foreach (var seed in corpus)
        {
            target(seed);
        }

        var mutator = new Mutator(23);
        for (var i = 0; i < InputsPerTarget; i++)
        {
            var input = mutator.Mutate(corpus[i % corpus.Length]);
            try
            {
                target(input);
            }
            catch (Exception e)
            {
                Assert.Fail($"{name} input {i} threw {e.GetType().Name}: {e.Message}\ninput (hex): {Convert.ToHexString(input.AsSpan(0, Math.Min(input.Length, 512)))}");
            }
        }
    }
}
