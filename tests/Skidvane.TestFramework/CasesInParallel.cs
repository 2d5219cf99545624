using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Skidvane.TestFramework;

/// <summary>
/// xUnit's own framework, except that the cases of a test class run side by side instead of one after another, and
/// the long ones first: a class whose cases each drive the city for half a minute no longer sets the length of the
/// whole run. A class that shares a fixture marked <see cref="SharedFixtureAttribute"/> keeps its cases together,
/// one after another on the one fixture; any other class fixture is made afresh for each case. At most the runner's
/// <c>maxParallelThreads</c> runs go at once.
/// </summary>
public sealed class CasesInParallel(IMessageSink diagnosticMessageSink) : XunitTestFramework(diagnosticMessageSink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class AssemblyRunner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        : XunitTestAssemblyRunner(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
    {
        protected override async Task<RunSummary> RunTestCollectionsAsync(IMessageBus messageBus, CancellationTokenSource cancellationTokenSource)
        {
            if (ExecutionOptions.DisableParallelizationOrDefault()) return await base.RunTestCollectionsAsync(messageBus, cancellationTokenSource);
            int slots = ExecutionOptions.MaxParallelThreadsOrDefault();
            using var free = new SemaphoreSlim(slots > 0 ? slots : Environment.ProcessorCount);
            var running = new List<Task<RunSummary>>();
            foreach ((ITestCollection collection, List<IXunitTestCase> cases) in Runs())
            {
                // Waiting here, in order, rather than inside each run is what starts the long runs first.
                await free.WaitAsync(cancellationTokenSource.Token);
                running.Add(Task.Run(async () =>
                {
                    try
                    {
                        return await new XunitTestCollectionRunner(collection, cases, DiagnosticMessageSink, messageBus, TestCaseOrderer,
                            new ExceptionAggregator(Aggregator), cancellationTokenSource).RunAsync();
                    }
                    finally
                    {
                        free.Release();
                    }
                }));
            }
            var total = new RunSummary();
            foreach (RunSummary summary in await Task.WhenAll(running)) total.Aggregate(summary);
            return total;
        }

        /// <summary>Every run of every collection, the longest first, the rest in the collection orderer's order.</summary>
        private List<(ITestCollection Collection, List<IXunitTestCase> Cases)> Runs()
        {
            Dictionary<ITestCollection, List<IXunitTestCase>> byCollection = TestCases
                .GroupBy(c => c.TestMethod.TestClass.TestCollection, TestCollectionComparer.Instance)
                .ToDictionary(g => g.Key, g => g.ToList(), TestCollectionComparer.Instance);
            return TestCollectionOrderer.OrderTestCollections(byCollection.Keys)
                .SelectMany(collection => RunsOf(byCollection[collection]).Select((cases, i) => (Apart(collection, cases, i), cases)))
                .OrderByDescending(run => run.cases.Max(ExpectedSeconds))
                .ToList();
        }

        /// <summary>
        /// A collection of its own for the <paramref name="index"/>th run of a collection: the runner reports each
        /// collection, class and method once, by an identity made from the collection's, so each run moves its cases
        /// (whose own identity stays) onto a collection, class and method of its own.
        /// </summary>
        private static ITestCollection Apart(ITestCollection collection, List<IXunitTestCase> cases, int index)
        {
            if (index == 0) return collection;
            var apart = new TestCollection(collection.TestAssembly, collection.CollectionDefinition, $"{collection.DisplayName} ({index + 1})");
            var classes = new Dictionary<string, TestClass>();
            var methods = new Dictionary<(string, string), TestMethod>();
            foreach (IXunitTestCase testCase in cases)
            {
                ITestMethod method = testCase.TestMethod;
                _ = testCase.UniqueID; // worked out from the method on first use: settled before the move
                string className = method.TestClass.Class.Name;
                if (!classes.TryGetValue(className, out TestClass? testClass)) classes[className] = testClass = new TestClass(apart, method.TestClass.Class);
                if (!methods.TryGetValue((className, method.Method.Name), out TestMethod? moved)) methods[(className, method.Method.Name)] = moved = new TestMethod(testClass, method.Method);
                TestMethodSetter.SetValue(testCase, moved);
            }
            return apart;
        }

        /// <summary>The case's method is settable by its own class only; the cases xUnit makes all derive from it.</summary>
        private static readonly PropertyInfo TestMethodSetter = typeof(TestMethodTestCase).GetProperty(nameof(TestMethodTestCase.TestMethod))!;

        /// <summary>One run per case, or one for a whole class that shares a fixture meant to be shared.</summary>
        private static IEnumerable<List<IXunitTestCase>> RunsOf(List<IXunitTestCase> cases) =>
            cases.GroupBy(c => SharesItsFixture(c.TestMethod.TestClass.Class.ToRuntimeType()) ? c.TestMethod.TestClass.Class.Name : c.UniqueID)
                .Select(g => g.ToList());

        private static bool SharesItsFixture(Type? testClass) =>
            testClass is not null && testClass.GetInterfaces().Any(i =>
                i.IsGenericType && i.GetGenericTypeDefinition() == typeof(Xunit.IClassFixture<>)
                && i.GetGenericArguments()[0].IsDefined(typeof(SharedFixtureAttribute), inherit: false));

        /// <summary>The seconds the case's method, or else its class, is marked with; 0 when neither is.</summary>
        private static int ExpectedSeconds(IXunitTestCase testCase) =>
            (testCase.TestMethod.Method.ToRuntimeMethod()?.GetCustomAttribute<LongRunAttribute>()
             ?? testCase.TestMethod.TestClass.Class.ToRuntimeType()?.GetCustomAttribute<LongRunAttribute>())?.Seconds ?? 0;
    }
}

/// <summary>
/// Marks a class fixture that is costly to make and meant to be shared: the cases of a class that uses it run one
/// after another on one instance, rather than side by side on one each.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class SharedFixtureAttribute : Attribute;

/// <summary>
/// Marks a test, or every test of a class, that runs for a long while, with about how many seconds it takes alone:
/// the longest start first, so that the short ones fill the remaining slots instead of a long one starting last.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method)]
public sealed class LongRunAttribute(int seconds) : Attribute
{
    public int Seconds { get; } = seconds;
}
