// Put in a scene whose bottom edge holds controls of its own (the main menu's links): while that scene
// runs, the save notice sits at the top edge of the screen instead of covering them.
using Engine;

namespace Game;

public sealed class SaveNoticeAtTop : Component { }
