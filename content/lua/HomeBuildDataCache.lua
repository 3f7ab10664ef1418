-- The island's buildings as the game code keeps them; here only the visible grid window the host reports
-- (rows in x, columns in y), which decides which buildings would be shown.

HomeBuildDataCache = HomeBuildDataCache or {}
HomeBuildDataCache.viewLt = nil
HomeBuildDataCache.viewRb = nil
HomeBuildDataCache.viewChanges = 0

function HomeBuildDataCache.UpdateInnerSceneView(lt, rb)
    HomeBuildDataCache.viewLt = lt
    HomeBuildDataCache.viewRb = rb
    HomeBuildDataCache.viewChanges = HomeBuildDataCache.viewChanges + 1
end

return HomeBuildDataCache
