using Swishmark.Platform.Scenes;

namespace Swishmark.Shell;

public partial class updater : Component;

public partial class ballHandling : Component;
