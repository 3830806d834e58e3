using Swishmark.Engine.Scenes;

namespace Swishmark.Match;

public partial class ChallengesWatcher : Component;
