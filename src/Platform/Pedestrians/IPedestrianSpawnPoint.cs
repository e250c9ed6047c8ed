// A place where the pedestrian manager's automatic mode can ask for a new walker (a route point).
namespace Platform.Pedestrians;

public interface IPedestrianSpawnPoint
{
    /// <summary>Creates one pedestrian here, or refuses when the manager is full.</summary>
    void Instatiate_Pedestrian();
}
