using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestCollectionOrderer("Tovabell.Tests.RunOrder", "Tovabell.Tests")]
[assembly: TestCaseOrderer("Tovabell.Tests.RunOrder", "Tovabell.Tests")]

namespace Tovabell.Tests;

/// <summary>
/// xunit's usual order, unless TEST_ORDER is "reverse" or "shuffle" / "shuffle:SEED": the test
/// classes (and the tests inside each) then run backwards or in a seeded random order, which
/// shows a test that only passes because another one ran first.
/// </summary>
public sealed class RunOrder : ITestCollectionOrderer, ITestCaseOrderer
{
    public const string Variable = "TEST_ORDER";

    private readonly DefaultTestCollectionOrderer _collections;
    private readonly DefaultTestCaseOrderer _cases;

    public RunOrder(IMessageSink diagnostics)
    {
        _collections = new DefaultTestCollectionOrderer();
        _cases = new DefaultTestCaseOrderer(diagnostics);
    }

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
        => Arrange(_collections.OrderTestCollections(testCollections), "collections");

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase
    {
        var usual = _cases.OrderTestCases(testCases).ToList();
        // each class gets its own shuffle, the same one on every run with the same seed
        return Arrange(usual, usual.Count > 0 ? usual[0].TestMethod.TestClass.Class.Name : "");
    }

    private static List<T> Arrange<T>(IEnumerable<T> usual, string salt)
    {
        var list = usual.ToList();
        var mode = Environment.GetEnvironmentVariable(Variable)?.Trim() ?? "";
        if (mode == "reverse")
        {
            list.Reverse();
        }
        else if (mode == "shuffle" || mode.StartsWith("shuffle:", StringComparison.Ordinal))
        {
            int seed = mode.Length > 8 && int.TryParse(mode.AsSpan(8), out var s) ? s : 1;
            var rng = new Random(unchecked(seed * 31 + StableHash(salt)));
            for (int i = list.Count - 1; i > 0; i--)
            {
                int j = rng.Next(i + 1);
                (list[i], list[j]) = (list[j], list[i]);
            }
        }
        return list;
    }

    // string.GetHashCode differs from run to run, which would make a seed useless
    private static int StableHash(string s)
    {
        int h = 17;
        foreach (var c in s) h = unchecked(h * 31 + c);
        return h;
    }
}
