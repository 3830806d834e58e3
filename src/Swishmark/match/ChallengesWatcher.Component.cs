using Swishmark.Platform.Scenes;

namespace Swishmark.Meta;

public partial class ChallengesWatcher : Component;
