/*
 * Runs DatabaseManager as a scene object in a headless host and checks that one step after loading
 * the database is filled and the instance is set. The services it needs are registered before the
 * scene loads.
 */
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Data;

public class DatabaseManagerTests
{
    [Fact]
    public void TheSceneObjectRunsTheStartupBeforeTheFirstFrameIsOver()
    {
        using var folder = new DataFolder();
        try
        {
            var headless = new HeadlessHost();
            // The full name is needed: plain DataFolder here is the test helper of this namespace.
            headless.Host.AddService(new Velomire.Game.Data.DataFolder(folder.Path));
            var prefs = new RecordingPreferences();
            headless.Host.AddService<IIntPreferences>(prefs);
            DatabaseManager? made = null;
            headless.Host.RegisterScene("Home", scene => made = scene.CreateObject("DatabaseManager").AddComponent<DatabaseManager>());
            headless.Load("Home");
            headless.Step();

            Assert.Same(made, DatabaseManager.instance);
            Assert.Equal(1, made!.IsDefaultOnDemandPowerUpAdded());
            using var data = folder.Open();
            Assert.Equal(77, data.FetchProductListByType(StoreCategoryEnum.BALLS).Count
                + data.FetchProductListByType(StoreCategoryEnum.PADDLES).Count
                + data.FetchProductListByType(StoreCategoryEnum.BACKGROUNDS).Count);
            Assert.Equal(3, data.GetPowerUpQuantity(OnDemandPowerUpType.onDemandReviveGame));
            Assert.Contains("Create Table:Created", folder.Lines);

            made.SetIsDefaultOnDemandPowerUpAdded(0);
            // The fallback of -1 tells a stored 0 from a missing key.
            Assert.Equal(0, prefs.GetInt("isDefaultPowerUpAdded", -1));
        }
        finally
        {
            // The instance is static and would outlive this test, so it is cleared even when an
            // assertion fails.
            DatabaseManager.instance = null;
        }
    }
}
