/*
 * Checks how TypeRegistry turns names into types: Find takes a full name, while FindComponent
 * takes a name plus a list of namespace prefixes. The small classes in the two fixture namespaces
 * are the search targets, and the test class registers its own assembly in its constructor before
 * each test case. TypeRegistry is called statically, so what it has registered and cached can
 * outlast one test. The tests that emit assemblies at run time therefore put a GUID in the
 * assembly name.
 */
using System.Reflection;
using System.Reflection.Emit;
using Engine.Core;

namespace Engine.Tests.Core.RegistryFixtures
{
    public class Widget : Component { }
    public abstract class AbstractWidget : Component { }
    public class NotAComponent { }
    /// <summary>
    /// Reflection joins a nested type to its outer type with a plus sign, so the lookup name is
    /// "Outer+Inner", not "Outer.Inner".
    /// </summary>
    public class Outer { public class Inner : Component { } }
}

namespace Engine.Tests.Core.RegistryFixtures.Game
{
    /// <summary>
    /// Shares its short name with the Widget one namespace up, so only the order of the prefixes
    /// decides which of the two is found.
    /// </summary>
    public class Widget : Component { }
    public class OnlyInGame : Component { }
}

namespace Engine.Tests.Core
{
    using Engine.Tests.Core.RegistryFixtures;

    public class TypeRegistryTests
    {
        private const string Fixtures = "Engine.Tests.Core.RegistryFixtures";

        /// <summary>
        /// xUnit creates a new instance for each test case, so the same assembly is registered
        /// again and again, and repeated registration has to be harmless.
        /// </summary>
        public TypeRegistryTests() => TypeRegistry.RegisterAssembly(typeof(TypeRegistryTests).Assembly);

        [Theory]
        // the name as given comes before every prefix
        [InlineData(Fixtures + ".Widget", new[] { Fixtures + ".Game" }, typeof(Widget))]
        // prefixes are tried in order, with or without the trailing dot
        [InlineData("Widget", new[] { "Nowhere", Fixtures + ".Game.", Fixtures }, typeof(RegistryFixtures.Game.Widget))]
        [InlineData("Widget", new[] { Fixtures, Fixtures + ".Game" }, typeof(Widget))]
        [InlineData("OnlyInGame", new[] { Fixtures, Fixtures + ".Game" }, typeof(RegistryFixtures.Game.OnlyInGame))]
        [InlineData("Game.OnlyInGame", new[] { Fixtures }, typeof(RegistryFixtures.Game.OnlyInGame))]
        [InlineData("Outer+Inner", new[] { Fixtures }, typeof(Outer.Inner))]
        // abstract types, other classes and unknown names are not components
        [InlineData("AbstractWidget", new[] { Fixtures }, null)]
        [InlineData("NotAComponent", new[] { Fixtures }, null)]
        [InlineData("Missing", new[] { Fixtures }, null)]
        [InlineData("Widget", new string[0], null)]
        public void FindComponent_tries_the_name_then_each_prefix(string name, string[] prefixes, Type? expected)
        {
            Assert.Equal(expected, TypeRegistry.FindComponent(name, prefixes));
            // a second lookup comes from the cache and agrees
            Assert.Equal(expected, TypeRegistry.FindComponent(name, prefixes));
        }

        [Fact]
        public void Find_uses_full_names_only()
        {
            Assert.Equal(typeof(Widget), TypeRegistry.Find(Fixtures + ".Widget"));
            Assert.Equal(typeof(Outer.Inner), TypeRegistry.Find(Fixtures + ".Outer+Inner"));
            // Two fixtures have this short name, yet Find returns null because it tries no
            // prefixes.
            Assert.Null(TypeRegistry.Find("Widget"));
            // An empty name is a plain miss and must not throw.
            Assert.Null(TypeRegistry.Find(""));
            Assert.Equal(typeof(TypeRegistry), TypeRegistry.Find("Engine.Core.TypeRegistry"));
        }

        [Fact]
        public void A_cached_miss_is_forgotten_when_an_assembly_brings_the_type()
        {
            var ns = "Dynamic" + Guid.NewGuid().ToString("N");
            var name = ns + ".LateType";
            // These lookups have to miss before the type exists. They put the miss into the cache
            // for both methods; without them the final assertions would pass even if registration
            // left stale misses behind.
            Assert.Null(TypeRegistry.Find(name));
            Assert.Null(TypeRegistry.FindComponent("LateType", [ns]));

            var asm = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName(ns), AssemblyBuilderAccess.Run);
            var builder = asm.DefineDynamicModule(ns).DefineType(name, TypeAttributes.Public | TypeAttributes.Class, typeof(Component));
            builder.DefineDefaultConstructor(MethodAttributes.Public);
            // The type has to be completed before the assembly is registered, so that registration
            // can see it.
            var created = builder.CreateType();
            TypeRegistry.RegisterAssembly(asm);

            Assert.Same(created, TypeRegistry.Find(name));
            Assert.Same(created, TypeRegistry.FindComponent("LateType", [ns]));
        }

        [Fact]
        public void Compiler_generated_types_of_several_assemblies_are_left_out_without_warnings()
        {
            var thread = Environment.CurrentManagedThreadId;
            var warnings = new List<string>();
            // The log event is static and other tests may log at the same time, so only warnings
            // raised on this test's own thread count.
            LogHandler onLog = (c, _, k) => { if (k == LogKind.Warning && Environment.CurrentManagedThreadId == thread) warnings.Add(c); };
            EngineLog.MessageReceived += onLog;
            try
            {
                // Two rounds are needed: both assemblies hold a type of the same name, so a name
                // clash could first show up on the second registration.
                for (var i = 0; i < 2; i++)
                {
                    var ns = "Generated" + Guid.NewGuid().ToString("N");
                    var asm = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName(ns), AssemblyBuilderAccess.Run);
                    asm.DefineDynamicModule(ns).DefineType("<PrivateImplementationDetails>", TypeAttributes.NotPublic | TypeAttributes.Class).CreateType();
                    TypeRegistry.RegisterAssembly(asm);
                }
            }
            finally
            {
                // Unsubscribing in the finally block keeps the static event from holding the
                // handler and its list after a failure.
                EngineLog.MessageReceived -= onLog;
            }
            Assert.Empty(warnings);
            Assert.Null(TypeRegistry.Find("<PrivateImplementationDetails>"));
        }
    }
}
