// Placed by level designers as a spawn marker; it carries no behaviour of its own.
using Engine;

namespace Game;

public class ObjectSpawner : Component
{
}
