/*
 * Checks, for list, dictionary and object stats alike, that Reconstruct moves the stat's change
 * listening from the old container to the new one. Case supplies the stat, a two-step mutation and
 * a stored text, and the test runs the same steps on each kind.
 */
using Zel.Stats.Models;
using Zel.Stats.Observables;

namespace Zel.Stats.Tests;

public sealed class ContainerStatTests
{
    public static TheoryData<string> Kinds => new() { "list", "dict", "object" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Reconstruct_StopsListeningToTheOldContainer_AndListensToTheNewOne(string kind)
    {
        var (stat, grabMutation, stored) = Case(kind);
        // Taken before Reconstruct, so this action stays bound to the container that is about to
        // be replaced.
        var stale = grabMutation();
        stat.Reconstruct(stored);
        var raised = 0;
        stat.Changed += () => raised++;

        stale();
        Assert.Equal(0, raised);
        Assert.False(stat.IsDirty, $"a change of the {kind} replaced by Reconstruct still marks the stat dirty");
        Assert.Equal(stored, stat.Current);

        // The first call fetches the container now in use, the second changes it.
        grabMutation()();
        Assert.Equal(1, raised);
        Assert.True(stat.IsDirty);
        Assert.NotEqual(stored, stat.Current);
    }

    /// <summary>A container stat, a way to take its current container and change it later, and a stored text for it.</summary>
    private static (StringStat Stat, Func<Action> GrabMutation, string Stored) Case(string kind)
    {
        switch (kind)
        {
            case "list":
            {
                var stat = new ListStat<int>("[1]");
                // The outer lambda fetches the container when called and the inner one changes
                // that same instance later. The stored text comes from a second stat's Current, so
                // it has the form the stat itself writes.
                return (stat, () => { var list = stat.Get<ObservableList<int>>(); return () => list.Add(7); }, new ListStat<int>("[4, 5]").Current);
            }
            case "dict":
            {
                var stat = new DictStat<string, int>("");
                var stored = new DictStat<string, int>("");
                stored.Get<ObservableDict<string, int>>()["leaf"] = 2;
                return (stat, () => { var dict = stat.Get<ObservableDict<string, int>>(); return () => dict["mud"] = 1; }, stored.Current);
            }
            default:
            {
                var stat = new ObjectStat<PlayerStatsTests.Progress>("");
                var stored = new ObjectStat<PlayerStatsTests.Progress>("");
                stored.ObjectModel.Earn();
                // The method group binds to the model fetched here, so it plays the part of the
                // inner lambda.
                return (stat, () => { var model = stat.ObjectModel; return model.Earn; }, stored.Current);
            }
        }
    }
}
