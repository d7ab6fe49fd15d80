namespace Vexa;

// A framework-namespaced name of a scene-object kind, as stored type names of older builds have them.
public sealed class ComponentProbe;
