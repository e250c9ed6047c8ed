// Analytics SDK stand-in: the states its dependency check can end in.
namespace Platform.Analytics;

/// <summary>States the dependency check can end in.</summary>
public enum DependencyStatus { Available = 0, UnavailableDisabled = 1, UnavailableInvalid = 2, UnavilableMissing = 3, UnavailablePermission = 4, UnavailableUpdaterequired = 5, UnavailableUpdating = 6, UnavailableOther = 7 }
