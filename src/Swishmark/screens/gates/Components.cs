using Swishmark.Engine.Scenes;

namespace Swishmark.Screens.Gates;

public partial class updater : Component;

public partial class ballHandling : Component;
