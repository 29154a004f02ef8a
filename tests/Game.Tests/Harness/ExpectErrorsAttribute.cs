using System.Reflection;
using Xunit.Sdk;

namespace MergeDefense.Game.Tests.Harness;

/// <summary>
/// Declares error lines a test (or every test of a class) provokes on purpose: lines containing any of the fragments
/// do not fail it. Runs made before the test method starts (in the class's constructor) and during it both hear of it.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method, AllowMultiple = true)]
public sealed class ExpectErrorsAttribute : BeforeAfterTestAttribute
{
    public ExpectErrorsAttribute(params string[] fragments) => Fragments = fragments;

    public IReadOnlyList<string> Fragments { get; }

    public override void Before(MethodInfo methodUnderTest) => TestRun.ExpectForCurrentTest(Fragments);

    public override void After(MethodInfo methodUnderTest) => TestRun.EndCurrentTest();
}
