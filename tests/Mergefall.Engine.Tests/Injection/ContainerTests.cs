/*
 * Checks the container that creates objects and injects scene components from a set of Bindings. A
 * test declares its bindings, builds a Container for a Stage, and then resolves types, injects
 * components, instantiates templates or opens a scope. Plain classes receive their services
 * through the constructor, components through an instance method named Construct. The small
 * private classes at the end stand for the roles in a graph, and tests recognise instances by
 * reference, mostly through a shared Marker. Error messages are compared in full, so a change of
 * wording breaks these tests.
 */
using System.Numerics;
using Mergefall.Engine.Injection;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Tests.Injection;

public class ContainerTests
{
    [Fact]
    public void A_per_call_factory_makes_a_new_injected_object_on_every_call()
    {
        var stage = new Stage();
        var bindings = new Bindings();
        var marker = new Marker("given");
        bindings.Instance(marker);
        // Restricts who may receive the factory, not who may own a Product.
        bindings.Factory<Product, Product.Factory>().OnlyFor<Consumer>();
        bindings.Single<Consumer>();
        using var container = Container.Create(stage, bindings);

        var consumer = container.Resolve<Consumer>();
        // The caller passes nothing: the container supplies the constructor's Marker, so both
        // products share the bound one while being separate objects themselves.
        var first = consumer.Factory.Create();
        var second = consumer.Factory.Create();

        Assert.NotSame(first, second);
        Assert.Same(marker, first.Marker);
        Assert.Same(marker, second.Marker);
    }

    [Fact]
    public void A_factory_given_to_one_consumer_is_refused_to_every_other_one()
    {
        var stage = new Stage();
        var bindings = new Bindings();
        bindings.Instance(new Marker("given"));
        bindings.Factory<Product, Product.Factory>().OnlyFor<Consumer>();
        bindings.Single<Intruder>();
        using var container = Container.Create(stage, bindings);

        // The three routes to a service are tried in turn: a constructor, a Construct method and a
        // direct Resolve. The message names the asker differently for each, and a component's
        // includes the method.
        var byConstructor = Assert.Throws<InvalidOperationException>(() => container.Resolve<Intruder>());
        Assert.Equal("ContainerTests.Product.Factory is given only to ContainerTests.Consumer, but ContainerTests.Intruder asked for it.", byConstructor.Message);

        // Adding a component to a stage object does not inject it; that takes the explicit call
        // below.
        var component = stage.CreateObject("x").AddComponent<IntruderComponent>();
        var byConstruct = Assert.Throws<InvalidOperationException>(() => container.Inject(component));
        Assert.Equal("ContainerTests.Product.Factory is given only to ContainerTests.Consumer, but ContainerTests.IntruderComponent.Construct asked for it.", byConstruct.Message);

        var direct = Assert.Throws<InvalidOperationException>(() => container.Resolve<Product.Factory>());
        Assert.Equal("ContainerTests.Product.Factory is given only to ContainerTests.Consumer, but a direct resolution asked for it.", direct.Message);
    }

    [Fact]
    public void A_scope_hands_out_its_own_objects_first_and_the_scene_services_for_the_rest_until_it_ends()
    {
        var stage = new Stage();
        var bindings = new Bindings();
        var original = new Marker("original");
        bindings.Instance(original);
        bindings.Single<UsesMarker>();
        using var container = Container.Create(stage, bindings);
        var template = new SceneObject("Level");
        template.AddComponent<Part>();

        var scope = container.CreateScope();
        var own = new Marker("own");
        // The root already binds a Marker, and the scope may still bind its own, which then hides
        // the root's for whatever is injected through the scope.
        scope.Bind(own);
        var inScope = scope.Instantiate(template);
        var outside = container.Instantiate(template);

        Assert.Same(own, inScope.GetComponent<Part>()!.Marker);
        Assert.Same(original, outside.GetComponent<Part>()!.Marker);
        // UsesMarker is bound at the root, so the scope passes on the root's single instance. That
        // instance was built with the root's Marker: a scope's own objects do not reach into
        // services that outlive it.
        Assert.Same(container.Resolve<UsesMarker>(), scope.Resolve<UsesMarker>());
        Assert.Same(original, scope.Resolve<UsesMarker>().Marker);
        // Asking for the container gives the nearest one, so code made in a scope goes on creating
        // things in that scope.
        Assert.Same(scope, scope.Resolve<Container>());

        scope.Dispose();

        // An ended scope refuses both resolving and injecting, while the root goes on working and
        // can open new scopes.
        Assert.Throws<ObjectDisposedException>(() => scope.Resolve<Marker>());
        Assert.Throws<ObjectDisposedException>(() => scope.Inject(inScope));
        Assert.Same(original, container.Resolve<Marker>());
        // TryResolve gives null for a type bound nowhere, where Resolve would throw.
        Assert.Null(container.CreateScope().TryResolve<Product>());
    }

    [Fact]
    public void Only_a_scope_takes_bindings_after_the_set_up_and_each_type_once()
    {
        using var container = Container.Create(new Stage(), new Bindings());

        // Scene-wide services are fixed once the container exists, so a late object has to go into
        // a scope.
        var atRoot = Assert.Throws<InvalidOperationException>(() => container.Bind(new Marker("late")));
        Assert.Equal("A scene's container is bound at its set-up; bind ContainerTests.Marker in a scope of it.", atRoot.Message);

        var scope = container.CreateScope();
        scope.Bind(new Marker("first"));
        // A second binding is refused instead of replacing the first, which objects may already
        // hold.
        var twice = Assert.Throws<InvalidOperationException>(() => scope.Bind(new Marker("second")));
        Assert.Equal("ContainerTests.Marker is bound twice.", twice.Message);
    }

    [Fact]
    public void An_optional_Construct_parameter_gets_its_default_when_its_type_is_not_bound()
    {
        var stage = new Stage();
        var bindings = new Bindings();
        var marker = new Marker("given");
        bindings.Instance(marker);
        using var container = Container.Create(stage, bindings);

        // At the root no Product is bound, so the parameter's default of null is passed. The
        // required Marker still has to be found.
        var without = stage.CreateObject("without").AddComponent<OptionalPart>();
        container.Inject(without);
        var scope = container.CreateScope();
        var product = new Product(marker);
        // Binding in the scope is enough to fill the optional parameter, while the Marker still
        // comes from the root.
        scope.Bind(product);
        var with = stage.CreateObject("with").AddComponent<OptionalPart>();
        scope.Inject(with);

        Assert.Equal((marker, null), (without.Marker, without.Product));
        Assert.Equal((marker, product), (with.Marker, with.Product));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Instantiation_injects_every_component_of_the_copy_in_tree_order(bool atPose)
    {
        // Both overloads of Instantiate, with and without a pose, run through the same checks.
        var stage = new Stage();
        var bindings = new Bindings();
        var marker = new Marker("given");
        bindings.Instance(marker);
        using var container = Container.Create(stage, bindings);
        var parent = stage.CreateObject("Board");

        var template = new SceneObject("Root");
        // The labels identify the parts in the copy: Label is a setting, so it travels from the
        // template to the clone.
        template.AddComponent<Part>().Label = "root-a";
        // Has no Construct method and sits between two parts, so it shows that such a component is
        // passed over without ending the walk.
        template.AddComponent<Plain>();
        template.AddComponent<Part>().Label = "root-b";
        var child = new SceneObject("Child");
        child.Transform.SetParent(template.Transform);
        child.AddComponent<Part>().Label = "child";
        var grandchild = new SceneObject("Grandchild");
        grandchild.Transform.SetParent(child.Transform);
        // Inactive objects must be injected too, or they would lack their services when switched
        // on later.
        grandchild.SetActive(false);
        grandchild.AddComponent<Part>().Label = "grandchild";

        var position = new Vector3(1, 2, 3);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var copy = atPose ? container.Instantiate(template, position, rotation, parent.Transform) : container.Instantiate(template, parent.Transform);

        var parts = new List<Part>();
        copy.GetComponentsInChildren(parts, includeInactive: true);
        Assert.Equal(["root-a", "root-b", "child", "grandchild"], parts.Select(p => p.Label));
        Assert.All(parts, p => Assert.Same(marker, p.Marker));
        // The marker records the parts as Construct is called, so this list is the order of
        // injection: an object's components as they were added, then its children.
        Assert.Equal(["root-a", "root-b", "child", "grandchild"], marker.Injected);
        // Only the copy is injected; the template must stay clean of services that belong to one
        // scene.
        Assert.Null(template.GetComponent<Part>()!.Marker);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        if (atPose)
        {
            Assert.Equal(position, copy.Transform.Position);
        }
    }

    [Fact]
    public void The_container_hands_out_itself()
    {
        var bindings = new Bindings();
        bindings.Single<UsesContainer>();
        using var container = Container.Create(new Stage(), bindings);

        var user = container.Resolve<UsesContainer>();

        // One object answers for both parameters, since the container is itself the
        // IServiceProvider.
        Assert.Same(container, user.Container);
        Assert.Same(container, user.Provider);
    }

    // A constructor's missing parameter is reported by the provider's activator, with full type names.
    public static TheoryData<Action<Bindings>, Func<Container, object>, string> Failures => new()
    {
        { _ => { }, c => c.Resolve<Marker>(), "No binding for ContainerTests.Marker." },
        {
            b => b.Single<UsesMarker>(),
            c => c.Resolve<UsesMarker>(),
            "Unable to resolve service for type 'Mergefall.Engine.Tests.Injection.ContainerTests+Marker' while attempting to activate 'Mergefall.Engine.Tests.Injection.ContainerTests+UsesMarker'."
        },
        { _ => { }, c => Inject<Part>(c), "No binding for ContainerTests.Marker, asked for by ContainerTests.Part.Construct." },
        { b => { b.Single<CycleA>(); b.Single<CycleB>(); }, c => c.Resolve<CycleA>(), "Dependency cycle: ContainerTests.CycleA -> ContainerTests.CycleB -> ContainerTests.CycleA." },
        {
            b => { b.ComponentOnNewObject<CyclicComponent>("Cyclic"); b.Single<NeedsCyclicComponent>(); },
            c => c.Resolve<CyclicComponent>(),
            "Dependency cycle: ContainerTests.CyclicComponent -> ContainerTests.CyclicComponent.Construct -> ContainerTests.NeedsCyclicComponent -> ContainerTests.CyclicComponent."
        },
    };

    /// <summary>
    /// Each row gives the bindings to declare, the call that must fail and the whole message. The
    /// cycle rows list the chain from the type first asked for back to itself; in the component's
    /// row the chain passes through Construct, because the cycle closes while the component is
    /// being injected and not in its constructor.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void Resolution_failures_name_what_is_missing_and_who_asked(Action<Bindings> declare, Func<Container, object> act, string expected)
    {
        var bindings = new Bindings();
        declare(bindings);
        // Stands outside the check for the exception, so creating a container over missing or
        // circular bindings must succeed; such faults surface when something is resolved.
        using var container = Container.Create(new Stage(), bindings);

        var error = Assert.Throws<InvalidOperationException>(() => act(container));

        Assert.Equal(expected, error.Message);
    }

    [Fact]
    public void Binding_a_type_twice_is_refused()
    {
        var bindings = new Bindings();
        bindings.Single<UsesContainer>();
        // Refused while declaring, before a container exists. The two kinds of binding share one
        // rule, and the null arguments do no harm because the constructor merely stores them.
        var error = Assert.Throws<InvalidOperationException>(() => bindings.Instance(new UsesContainer(null!, null!)));
        Assert.Equal("ContainerTests.UsesContainer is bound twice.", error.Message);
    }

    /// <summary>
    /// Puts a fresh component on the container's own stage and injects it. It returns the component
    /// as an object so that the call fits the delegate type of the failure rows.
    /// </summary>
    private static object Inject<T>(Container container)
        where T : Component, new()
    {
        var component = container.Stage.CreateObject("x").AddComponent<T>();
        container.Inject(component);
        return component;
    }

    private sealed class Marker
    {
        public Marker(string name) => Name = name;

        public string Name { get; }

        /// <summary>Labels of the parts injected with this marker, in the order of injection.</summary>
        public List<string> Injected { get; } = [];
    }

    private sealed class Product
    {
        public Product(Marker marker) => Marker = marker;

        public Marker Marker { get; }

        /// <summary>
        /// Empty on purpose: Create comes from the base class, and the subclass gives the factory a
        /// type of its own to bind, ask for and restrict.
        /// </summary>
        public sealed class Factory : PerCallFactory<Product>
        {
        }
    }

    private sealed class Consumer
    {
        public Consumer(Product.Factory factory) => Factory = factory;

        public Product.Factory Factory { get; }
    }

    /// <summary>
    /// Asks for the factory it is not entitled to. The refusal comes before the constructor runs,
    /// so the body has nothing to do.
    /// </summary>
    private sealed class Intruder
    {
        public Intruder(Product.Factory factory) => _ = factory;
    }

    private sealed class IntruderComponent : Component
    {
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "The container injects through an instance Construct method.")]
        public void Construct(Product.Factory factory) => _ = factory;
    }

    private sealed class UsesMarker
    {
        public UsesMarker(Marker marker) => Marker = marker;

        public Marker Marker { get; }
    }

    private sealed class UsesContainer
    {
        public UsesContainer(Container container, IServiceProvider provider)
        {
            Container = container;
            Provider = provider;
        }

        public Container Container { get; }

        public IServiceProvider Provider { get; }
    }

    private sealed class Part : Component
    {
        /// <summary>
        /// Must be copied before injection, since Construct reads it; otherwise the marker would
        /// record empty labels.
        /// </summary>
        [Setting]
        public string Label = "";

        /// <summary>
        /// Not a setting, so it stays null until Construct runs, which is how a test tells an
        /// injected part from one that was not.
        /// </summary>
        public Marker? Marker { get; private set; }

        /// <summary>
        /// Found by the container by its name, with its parameters resolved by type.
        /// </summary>
        public void Construct(Marker marker)
        {
            Marker = marker;
            marker.Injected.Add(Label);
        }
    }

    private sealed class Plain : Component
    {
    }

    private sealed class OptionalPart : Component
    {
        public Marker? Marker { get; private set; }

        public Product? Product { get; private set; }

        /// <summary>
        /// The default value is what makes the parameter optional; without one, an unbound type is
        /// an error.
        /// </summary>
        public void Construct(Marker marker, Product? product = null)
        {
            Marker = marker;
            Product = product;
        }
    }

    /// <summary>
    /// Needs a CycleB, which in turn needs a CycleA, so neither can be built first.
    /// </summary>
    private sealed class CycleA
    {
        public CycleA(CycleB b) => _ = b;
    }

    private sealed class CycleB
    {
        public CycleB(CycleA a) => _ = a;
    }

    private sealed class CyclicComponent : Component
    {
        /// <summary>
        /// Closes a loop through injection: the component itself can be created, but its Construct
        /// needs an object whose constructor asks for the component again.
        /// </summary>
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "The container injects through an instance Construct method.")]
        public void Construct(NeedsCyclicComponent needs) => _ = needs;
    }

    private sealed class NeedsCyclicComponent
    {
        public NeedsCyclicComponent(CyclicComponent component) => _ = component;
    }
}
