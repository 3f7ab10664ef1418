-- The merge game: fruits dropped from the lane buttons fall into a box in 2D physics over the UI layer
-- "UIRoot/Canvas/LayerScene"; two fruits of one level that touch merge into one of the next level and the
-- score grows. The view opens with a UI clip (header drops in and fades in, lanes grow, back slides in).

local Merge = {}

local VIEW_PATH = "ui/merge/mergeview.assetbundle"
local SKIN = 1
local PACKAGE = "fruit_ui"
local LANES = { -240, -120, 0, 120, 240 }
local DROP_Y = 330
local SEQUENCE = { 1, 1, 2, 1, 3, 2, 1, 2 }    -- levels handed out in turn
-- Drops made by the screen itself right after opening (frame, lane), so the box is never empty.
local OPENING_DROPS = { { 40, 2 }, { 70, 2 }, { 110, 2 }, { 140, 3 }, { 180, 2 }, { 210, 4 }, { 240, 3 }, { 280, 4 } }

local ctx = nil
local item = nil
local root = nil
local layer = nil
local scoreText = nil
local score = 0
local merges = 0
local nextLevel = 1
local frame = 0
local opened = false
local HERO_HEIGHT = 1.8
local HERO_BODY = "spineres/hero/hero_body"
local HERO_HEAD = "spineres/hero/hero_head"
local HERO_DROP = -0.75    -- the feet go below the camera's centre so the hero's middle is framed
local NECK_Y = 0.64        -- where the body's neck is, in world units (chest 8 + neck 56 skeleton units)
local heroCamera = nil
local hero = nil
local heroModels = {}

local function Find(typeName, path)
    return UIObjectTools.FindInChild(typeName, root, path)
end

local function SetScore()
    if scoreText ~= nil then scoreText.text = string.format("得分 %d  合成 %d", score, merges) end
end

local function Spawn(level, x, y)
    local it = RigidItemMgr.instance:AddItem(SKIN, level, Vector3(x, y, 0))
    if it ~= nil then it:EnableColl() end
    return it
end

-- Drops the next fruit of the sequence at a lane.
function Merge.Drop(lane)
    local x = LANES[lane]
    if x == nil or root == nil then return end
    local level = SEQUENCE[nextLevel]
    nextLevel = nextLevel % #SEQUENCE + 1
    Spawn(level, x, DROP_Y)
    print(string.format("[Merge] dropped level %d at lane %d", level, lane))
end

-- Reported by the upper of two touching fruits of one level: both go, one of the next level comes.
local function OnMerge(itemType, pos, srcUid, destUid)
    local mgr = RigidItemMgr.instance
    if destUid == 0 or mgr:GetItem(srcUid) == nil or mgr:GetItem(destUid) == nil then return end
    mgr:RemoveItemByID(srcUid)
    mgr:RemoveItemByID(destUid)
    Spawn(itemType + 1, pos.x, pos.y)
    merges = merges + 1
    score = score + itemType * 10
    SetScore()
    print(string.format("[Merge] level %d merged (%d)", itemType, merges))
end

local function BindLanes()
    for i = 1, #LANES do
        local b = Find("Button", "lanes/lane" .. i)
        if b ~= nil then b.onClick:AddListener(function() Merge.Drop(i) end) end
    end
    local back = Find("Button", "back")
    if back ~= nil then back.onClick:AddListener(function() if ctx ~= nil then ctx.Back() end end) end
end

local function PlayOpening()
    local clip = root:GetComponent("GameEngine.UI.Animation.UIAnimationHelper")
    if clip == nil then return end
    clip:ChangeBindObj(UIObjectTools.FindChild(root, "header"), "open", 0)
    clip:ChangeBindObj(UIObjectTools.FindChild(root, "header"), "open", 1)
    clip:ChangeBindObj(UIObjectTools.FindChild(root, "lanes"), "open", 2)
    clip:ChangeBindObj(UIObjectTools.FindChild(root, "back"), "open", 3)
    clip:StartPlay("open", function() print("[Merge] opening clip done") end)
end

local function StartGame()
    -- The physics layer goes under the UI root's canvas, where the item manager finds it.
    local canvas = CameraUtils.GetUIRootCanvas()
    layer = UIObjectTools.FindChild(root, "LayerScene")
    if canvas ~= nil and layer ~= nil then layer.transform:SetParent(canvas.transform, false) end
    RigidItemMgr.ClearResType()
    RigidItemMgr.AddItemResType(SKIN, PACKAGE)
    local mgr = RigidItemMgr.instance
    mgr:Init()
    mgr:RegistMaxLevel(11)
    mgr:SwitchCollFuncType(1, "")
    mgr:BindCompCallBack(OnMerge)
end

-- The hero in the header: the skeletal body and head as world models on the "Model" layer, framed by their
-- own off-screen camera, whose render texture the header's raw image shows. The drawn portrait stands in
-- until the body has loaded.
local function HeroLoaded(model, ok)
    if not ok or hero == nil then return end
    local y = HERO_DROP
    if model.src == HERO_HEAD then y = HERO_DROP + NECK_Y end
    model:SetPosition(0, y, 0)
    model:PlayAni("idle", true, 1, nil)
    if model.src == HERO_BODY then
        local portrait = hero:GetComponent("Engine.Rendering.SpriteRenderer")
        if portrait ~= nil then portrait.enabled = false end
    end
end

local function ShowHero()
    heroCamera = UITextureCameraMgr.instance:getUITextureCamera("merge_hero", 256, 256)
    heroCamera:setTexture(Find("RawImage", "header/hero"), false)
    hero = UIObjectTools.FindChild(root, "heroModel")
    if hero == nil then return end
    heroCamera:AttachObject(hero, HERO_HEIGHT)
    heroModels[1] = SpineMgr.instance:CreateUISpine(HERO_BODY, hero.transform, 2, HeroLoaded)
    heroModels[2] = SpineMgr.instance:CreateUISpine(HERO_HEAD, hero.transform, 2, HeroLoaded)
end

local function OnLoaded(go)
    if go == nil then
        print("[Merge] the merge view is not a scene object")
        return
    end
    root = go
    if ctx ~= nil and ctx.uiRoot ~= nil then root.transform:SetParent(ctx.uiRoot.transform, false) end
    scoreText = Find("Text", "header/score")
    BindLanes()
    StartGame()
    PlayOpening()
    ShowHero()
    SetScore()
    opened = true
    print("[Merge] merge view shown")
end

function Merge.Open(context)
    ctx = context
    score, merges, nextLevel, frame, opened = 0, 0, 1, 0, false
    item = LoadUIItem(VIEW_PATH, OnLoaded, function() print("[Merge] the merge view failed to load") end, nil)
    item:StartLoad(false)
end

function Merge.Update(dt)
    if not opened then return end
    frame = frame + 1
    for _, d in ipairs(OPENING_DROPS) do
        if d[1] == frame then Merge.Drop(d[2]) end
    end
end

function Merge.Close()
    RigidItemMgr.InstanceDestroy()
    -- The camera goes back to the cache without the model, which goes with the view.
    for _, m in ipairs(heroModels) do m:Dispose() end
    heroModels = {}
    if hero ~= nil and root ~= nil then hero.transform:SetParent(root.transform, false) end
    if heroCamera ~= nil then UITextureCameraMgr.instance:destroyCamera(heroCamera) end
    hero, heroCamera = nil, nil
    -- The physics layer goes back into the view, which goes with it.
    if layer ~= nil and root ~= nil then layer.transform:SetParent(root.transform, false) end
    if item ~= nil then item:Dispose() end
    item, root, layer, scoreText, ctx, opened = nil, nil, nil, nil, nil, false
end

function Merge.Score()
    return score, merges
end

return Merge
