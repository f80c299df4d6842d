using System.Numerics;
using Engine;

/// <summary>The level manager's buildings in the buildings folder's own types.</summary>
public static class LevelBuildingsAccess
{
    extension(GameManager gm)
    {
        /// <summary>The level's headquarters, as found on the level manager's first frame.</summary>
        public ListAs<IHeadquarters, Headquaters> HQs => new(gm.Headquarters);

        public ListAs<Component, BuildingBase> PlayerSceneBuildingList => new(gm.PlayerSceneBuildings);

        /// <summary>The nearest living building among the targetable enemies.</summary>
        public BuildingBase? GetClosestEnemyBuilding(Vector3 from)
        {
            BuildingBase? best = null;
            var bestDistance = float.MaxValue;
            foreach (var health in gm.EnemyList)
            {
                if (!health.Exists()) continue;
                var building = health.GetComponent<BuildingBase>();
                if (building == null) continue;
                var d = Vector3.Distance(from, health.Transform.Position);
                if (d < bestDistance) { bestDistance = d; best = building; }
            }
            return best;
        }
    }
}
