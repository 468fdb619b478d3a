using Engine;
using Ulvenca.Core;

namespace Core.Tests.Modules;

[Collection(StaticStateCollection.Name)]
public sealed class ModuleLinkTests : IDisposable
{
    private readonly ModulesRig _fixture = new();

    /// <summary>
    /// The initialiser of _fixture runs before this body, so the registry is emptied first and
    /// filled second. Keep the order of the classes: Throwing stands before Configured and Plain,
    /// and OnObject before Defaulted. Unregistered is absent here, and one test depends on that.
    /// </summary>
    public ModuleLinkTests() =>
        ModulesRig.Register(typeof(IService), typeof(IOther), typeof(Throwing), typeof(Configured), typeof(Plain),
            typeof(OnObject), typeof(Defaulted));

    public void Dispose() => _fixture.Dispose();

    public interface IService : IModule;

    public interface IOther : IModule;

    /// <summary>
    /// With a throwing constructor as its only one, this class gives a logged failure when a link
    /// names it, and must be passed over when a link names only IService, although it is registered
    /// first.
    /// </summary>
    private sealed class Throwing : PlainStandIn, IService
    {
        public Throwing() => throw new InvalidOperationException("no");
    }

    [Configurable(typeof(ServiceConfig))]
    private sealed class Configured : PlainStandIn, IService
    {
        /// <summary>
        /// A null ReceivedConfig does not tell which constructor ran, since this one may be handed
        /// null as well; only a non-null value proves that the configuration was passed.
        /// </summary>
        public Configured(ModuleConfigLink? configLink) : base(configLink) => ReceivedConfig = configLink;

        public Configured() => ReceivedConfig = null;

        public ModuleConfigLink? ReceivedConfig { get; }
    }

    private sealed class Plain : PlainStandIn, IService, IOther
    {
        public Plain()
        {
        }

        /// <summary>
        /// Plain lacks the Configurable attribute, so this constructor must not be chosen even if
        /// the link has a configuration. Choosing it would throw, and the test that expects a Plain
        /// instance would fail.
        /// </summary>
        public Plain(ModuleConfigLink? configLink) => throw new InvalidOperationException("must not be used");
    }

    /// <summary>
    /// Carries the default marker but is registered last, which separates the lookup by attribute
    /// from the lookup by registration order.
    /// </summary>
    [DefaultModule]
    private sealed class Defaulted : PlainStandIn, IOther;

    [Configurable(typeof(ServiceConfig))]
    private sealed class OnObject : BehaviourStandIn, IOther
    {
        public ModuleConfig? Config => GetModuleConfig<ServiceConfig>();
    }

    private sealed class ServiceConfig : ModuleConfig;

    private static ModuleConfigLink ConfigAt(string path) => Link.Create<ModuleConfigLink>(path);

    /// <summary>
    /// A null path leaves the link out completely. That is a different case from a path under which
    /// nothing is registered, such as "Modules/Missing", where a link exists but loads nothing.
    /// </summary>
    private static ModuleLink Entry<TModule, TInterface>(string? template = null, string? config = null) =>
        ModuleLink.Create(typeof(TModule), typeof(TInterface),
            template == null ? null : Link.Create<BehaviourModuleLink>(template), config == null ? null : ConfigAt(config));

    [Fact]
    public void Links_with_the_same_names_and_template_paths_are_equal_whatever_their_configuration()
    {
        // These two differ only in configuration path, so both equality and hash code have to
        // ignore it. The unequal cases below change the template, the interface and the class one
        // at a time.
        var a = Entry<Plain, IService>("T/obj", "C/one");
        var b = Entry<Plain, IService>("T/obj", "C/two");

        Assert.True(a == b);
        Assert.True(a.Equals(b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.False(a == Entry<Plain, IService>("T/other"));
        Assert.False(a == Entry<Plain, IOther>("T/obj"));
        Assert.False(a == Entry<Configured, IService>("T/obj"));
    }

    [Fact]
    public void An_absent_link_equals_a_link_with_nothing_in_it()
    {
        ModuleLink? absent = null;
        var empty = new ModuleLink();
        var read = JsonRecords.FromJson<ModuleLink>("""{"implementationType":"","interfaceType":""}""")!;

        Assert.True(empty == absent);
        Assert.True(read == absent);
        // An argument that is not a link counts like an absent one: it equals a link with nothing
        // in it and differs from a link that has names.
        Assert.True(empty.Equals("not a link"));
        Assert.False(Entry<Plain, IService>().Equals("not a link"));
        // A behaviour link that is itself a null link still counts as content, so having no type
        // names is not enough to equal null.
        Assert.False(new ModuleLink { behaviourLink = Link.CreateNull<BehaviourModuleLink>() } == absent);
        // The expected hash is a literal, so the hash of an empty link has to come out the same in
        // each process.
        Assert.Equal(1102684339, empty.GetHashCode());
    }

    [Fact]
    public void The_text_form_names_what_resolves_and_what_loads()
    {
        var config = new ServiceConfig();
        _fixture.World.Resources.Register("Configs/Service", config);
        _fixture.World.Resources.RegisterTemplate("Modules/OnObject", () => Templates.Build("OnObjectTemplate", n => n.AddComponent<OnObject>()));

        Assert.Equal("empty", new ModuleLink().ToString());
        // The separator belongs to the implementation part and is written even when no interface
        // precedes it.
        Assert.Equal(", Implementation: Plain", ModuleLink.Create(typeof(Plain), null, null, null).ToString());
        Assert.Equal("Interface: IService", ModuleLink.Create(typeof(IService)).ToString());
        // The behaviour part shows the name of the template's object, "OnObjectTemplate", and not
        // the end of its path, "OnObject".
        Assert.Equal("Interface: IOther, Implementation: OnObject, Config: Service, Behaviour: OnObjectTemplate",
            Entry<OnObject, IOther>("Modules/OnObject", "Configs/Service").ToString());
        // Paths that load nothing drop out of the text, while the two type names stay.
        Assert.Equal("Interface: IService, Implementation: Plain", Entry<Plain, IService>("Modules/Missing", "Configs/Missing").ToString());
    }

    [Fact]
    public void Names_outside_the_registry_resolve_to_nothing_and_create_nothing()
    {
        // Both names belong to existing runtime types, so the nulls below show that names are
        // resolved through the registry and not by general type loading.
        var link = new ModuleLink
        {
            implementationType = ModuleTypes.NameOf(typeof(System.Text.StringBuilder)),
            interfaceType = "System.IDisposable, System.Private.CoreLib",
        };
        var unregistered = ModuleLink.Create(typeof(Unregistered), typeof(IService), null, null);

        Assert.Null(link.ImplementationType);
        Assert.Null(link.InterfaceType);
        Assert.Null(unregistered.ImplementationType);
        Assert.Null(link.CreateModule());
        Assert.Null(new CodeManifest(link, unregistered).CreateModule(link));
        // The second link has a registered interface but an unresolved class, and the manifest
        // still leaves it out of its list.
        Assert.Empty(new CodeManifest(link, unregistered).GetModuleLinks());
        // Two creation attempts returned null above, yet one error line is expected in total.
        Assert.Equal(["Cannot find any implementation of type <b>empty</b>!"], _fixture.Lines(LogLevel.Error));
    }

    private sealed class Unregistered : PlainStandIn, IService;

    [Fact]
    public void A_template_that_carries_the_interface_is_instantiated_under_its_own_name_with_the_configuration()
    {
        _fixture.World.Resources.Register("Configs/Service", new ServiceConfig());
        _fixture.World.Resources.RegisterTemplate("Modules/OnObject", () => Templates.Build("Ready Made", n => n.AddComponent<OnObject>()));

        var module = (OnObject)Entry<OnObject, IOther>("Modules/OnObject", "Configs/Service").CreateModule()!;

        // This name can only come from the template; an object made without one is named after its
        // class, as the next test shows.
        Assert.Equal("Ready Made", module.Node.Name);
        Assert.Same(_fixture.World.Scenes.Persistent, module.Node.Scene);
        Assert.IsType<ServiceConfig>(module.Config);
    }

    [Fact]
    public void A_template_without_the_interface_falls_back_to_a_new_object_named_after_the_class()
    {
        // The template loads but has no components, so it cannot supply an IOther. The node name
        // "OnObject" instead of "Empty" proves that a new object was made.
        _fixture.World.Resources.RegisterTemplate("Modules/Empty", () => Templates.Build("Empty", _ => { }));

        var module = (OnObject)Entry<OnObject, IOther>("Modules/Empty").CreateModule()!;

        Assert.Equal("OnObject", module.Node.Name);
        Assert.Same(_fixture.World.Scenes.Persistent, module.Node.Scene);
    }

    [Fact]
    public void Plain_modules_get_the_configuration_as_constructor_argument_only_when_configurable()
    {
        _fixture.World.Resources.Register("Configs/Service", new ServiceConfig());

        var configured = (Configured)Entry<Configured, IService>(config: "Configs/Service").CreateModule()!;
        // A configurable class is still built when no configuration asset is there to load; it
        // just ends up with null.
        var withoutAsset = (Configured)Entry<Configured, IService>(config: Link.NULL).CreateModule()!;
        var plain = Entry<Plain, IService>(config: "Configs/Service").CreateModule();

        Assert.NotNull(configured.ReceivedConfig);
        Assert.Null(withoutAsset.ReceivedConfig);
        Assert.IsType<Plain>(plain);
    }

    [Fact]
    public void A_plain_class_that_fails_to_construct_is_logged_as_an_exception_and_yields_nothing()
    {
        Assert.Null(Entry<Throwing, IService>().CreateModule());
        // Only the start is compared, as a stack trace may follow. The prefix also demands the
        // constructor's own exception: a TargetInvocationException, which reflection wraps around
        // such failures, would not match.
        Assert.Single(_fixture.Lines(LogLevel.Exception), e => e.StartsWith("System.InvalidOperationException: no", StringComparison.Ordinal));
    }

    [Fact]
    public void An_interface_alone_is_served_by_the_first_behaviour_class_else_the_first_constructible_plain_class()
    {
        // For IOther the candidates are Plain, OnObject and Defaulted in that order, and OnObject
        // wins over the earlier Plain because it is a behaviour. For IService they are Throwing,
        // Configured and Plain, none of them a behaviour, so Configured is the first that can be
        // constructed.
        var other = ModuleLink.Create(typeof(IOther)).CreateModule();
        var service = ModuleLink.Create(typeof(IService)).CreateModule();

        Assert.IsType<OnObject>(other);
        Assert.Equal("OnObject", ((OnObject)other!).Node.Name);
        Assert.IsType<Configured>(service);
        // Passing over Throwing must stay silent here, whereas a link that names it logs an
        // exception.
        Assert.Empty(_fixture.Lines(LogLevel.Exception));
        // This lookup goes by the DefaultModule attribute, so it finds Defaulted where
        // CreateModule above picked OnObject.
        Assert.Equal(typeof(Defaulted), RuntimeModuleFactory.FindDefaultModuleImplementation(typeof(IOther)));
        Assert.Null(RuntimeModuleFactory.FindDefaultModuleImplementation(typeof(IService)));
    }

    [Fact]
    public void The_registry_takes_only_module_classes_and_interfaces_and_keeps_the_first_place_of_each()
    {
        // Plain is already third in the list; registering it again must neither move it nor add a
        // second entry.
        ModuleTypes.Register<Plain>();

        Assert.Equal([typeof(Throwing), typeof(Configured), typeof(Plain), typeof(OnObject), typeof(Defaulted)], ModuleTypes.Classes);
        Assert.Throws<ArgumentException>(() => ModuleTypes.Register(typeof(string)));
        Assert.Throws<ArgumentException>(() => ModuleTypes.Register(typeof(PlainStandIn)));
        Assert.Throws<ArgumentException>(() => ModuleTypes.Register(typeof(NotAModuleBehaviour)));
        Assert.Throws<ArgumentException>(() => ModuleTypes.RegisterInterface(typeof(IDisposable)));
        Assert.Throws<ArgumentException>(() => ModuleTypes.RegisterInterface(typeof(Plain)));
    }

    /// <summary>
    /// Implements IModule directly on a Behaviour without deriving from BehaviourModule, and the
    /// registry has to refuse that combination.
    /// </summary>
    private sealed class NotAModuleBehaviour : Behaviour, IModule
    {
        public IPromise Init() => Promise.Resolved();

        public void Unload()
        {
        }

        public IEnumerable<ModuleLink?> GetDependencies() => [];

        public void SetUp(IApp app)
        {
        }
    }

    [Fact]
    public void A_manifest_lists_its_private_link_members_in_order_and_finds_them_by_interface_filter()
    {
        var manifest = new AppManifest();
        // The manifest exists before its role types are registered, so its links must resolve
        // their names when asked and not at construction.
        ModulesRig.Register(AppRoles.Types);

        var links = manifest.GetModuleLinks().Select(l => l.ImplementationType!.Name).ToList();

        Assert.Equal(19, links.Count);
        Assert.Equal("ProgressTracker", links[0]);
        Assert.Equal("CoroutineTimer", links[^1]);
        Assert.Equal(typeof(AppRoles.WalletManager), manifest.FindModuleLink<IWalletManager>()!.ImplementationType);
        // IService is registered, so null here means that no manifest entry serves it, not that
        // the type is unknown.
        Assert.Null(manifest.FindModuleLink<IService>());
    }
}
