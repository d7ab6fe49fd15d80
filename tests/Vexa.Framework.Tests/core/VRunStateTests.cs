using System.Reflection;
using System.Runtime.Loader;

namespace Vexa.Tests.core;

/// <summary>
/// The run's start-up reset puts the framework's settings back to exactly what a fresh program starts
/// with: the defaults are those of a copy of the framework loaded anew, not a second list that can drift.
/// </summary>
[Collection("framework")]
public sealed class VRunStateTests
{
    private static readonly Type[] s_settings = [typeof(VEngineBase), typeof(VSoundManager)];

    private static IEnumerable<FieldInfo> Settings(Type t)
        => t.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => !f.IsLiteral && !f.IsInitOnly);

    [Fact]
    public void The_reset_gives_every_setting_the_value_a_fresh_start_has()
    {
        var fresh = new AssemblyLoadContext("a fresh framework", isCollectible: true);
        try
        {
            var copy = fresh.LoadFromAssemblyPath(typeof(VEngineBase).Assembly.Location);
            foreach (var type in s_settings)
            {
                var fields = Settings(type).ToList();
                Assert.NotEmpty(fields);
                // everything changed, as a run might
                foreach (var f in fields)
                    f.SetValue(null, f.FieldType == typeof(bool) ? !(bool)f.GetValue(null)! : f.FieldType == typeof(int) ? 12345 : (object)"changed");
                VRunState.Reset();
                var freshType = copy.GetType(type.FullName!)!;
                foreach (var f in fields)
                    Assert.True(Equals(freshType.GetField(f.Name)!.GetValue(null), f.GetValue(null)),
                        $"{type.Name}.{f.Name} is '{f.GetValue(null)}' after the reset; a fresh start has '{freshType.GetField(f.Name)!.GetValue(null)}'");
            }
        }
        finally
        {
            VRunState.Reset();
            fresh.Unload();
        }
    }
}
