using Swishmark.Engine.Scenes;

namespace Swishmark.Profile;

// A scene may hold the profile as a component; such an instance has no state of its own.
public partial class PlayerStats : Component;
