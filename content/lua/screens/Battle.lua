-- The battle screen: two small armies face each other in front of the scrolling battle background. Frame
-- soldiers and archers (blue on the left, red on the right) and a skeletal hero on a skeletal horse (the
-- rider's force with its horse as a second force) trade normal attacks:
-- swings with hit sparks, arrows that fly as effects, hit-backs as short jumps. Every hit goes to the
-- optional battle effects module (screens.BattleFx). Effects come from the effect manager, capped by its
-- filter and recycled through its pool. A hit adds a burst played from a texture sheet; the hero's swing
-- sweeps a fan over the ground that opens as it goes, with a burst that lands late and an effect that ends
-- by itself.

local M = {}

local VIEW_PATH = "ui/battle/battleview.assetbundle"
local BG_PATH = "battle/battleground.assetbundle"
local HERO_BODY = "spineres/hero/hero_body"
local HERO_HEAD = "spineres/hero/hero_head"
local HORSE = "spineres/horse/horse"
local HERO_UID = 790001
local LAYER_HERO, LAYER_MODEL = 2, 6
local WORLD_MASK = (1 << LAYER_HERO) | (1 << LAYER_MODEL)
local TICK = 1 / 60

local ctx = nil
local viewItem, bgItem = nil, nil
local view, bg, ground = nil, nil, nil
local statusText, titleText = nil, nil
local units = {}          -- { force, uid, team, kind, home, next }
local hero = nil
local ticker = nil
local frame = 0
local round = 1
local fast = false
local open = false
local saved = {}          -- camera state to give back on Close
local fx = nil
local nextUid = 700001
local hits = 0
local sweep = nil         -- the hero's fan while it opens: { effect, start, helper }
local SWEEP_FRAMES = 30

local function Fx()
    if fx == nil then
        local ok, m = pcall(require, "screens.BattleFx")
        fx = ok and type(m) == "table" and m or false
    end
    return fx or nil
end

local function SetStatus(t)
    if statusText ~= nil then statusText.text = t end
end

-- The 3D camera looks down the battle strip; the UI camera keeps drawing the interface over it.
local function SetupCameras()
    local cam = CameraUtils.GetCamera(GameCameraType.Camera_3D)
    local ui = CameraUtils.GetUICamera()
    if cam == nil then
        print("[Battle] no 3D camera")
        return
    end
    saved.cam = cam
    saved.enabled, saved.depth, saved.mask, saved.clear = cam.enabled, cam.depth, cam.cullingMask, cam.clearFlags
    saved.pos, saved.euler, saved.bgColor = cam.transform.position, cam.transform.localEulerAngles, cam.backgroundColor
    cam.transform.position = Vector3(0, 10.5, -9.5)
    cam.transform.localEulerAngles = Vector3(40, 0, 0)
    cam.cullingMask = WORLD_MASK
    cam.clearFlags = 2
    cam.backgroundColor = Color(0.12, 0.2, 0.12, 1)
    cam.depth = -1
    cam.enabled = true
    if ui ~= nil then
        saved.ui, saved.uiClear, saved.uiMask = ui, ui.clearFlags, ui.cullingMask
        ui.clearFlags = 3
        ui.cullingMask = ~WORLD_MASK
    end
    local m = Fx()
    if m ~= nil and m.SetCamera ~= nil then m.SetCamera(cam, nil) end
end

local function RestoreCameras()
    local cam = saved.cam
    if cam ~= nil then
        cam.enabled, cam.depth, cam.cullingMask, cam.clearFlags = saved.enabled, saved.depth, saved.mask, saved.clear
        cam.transform.position, cam.transform.localEulerAngles, cam.backgroundColor = saved.pos, saved.euler, saved.bgColor
    end
    if saved.ui ~= nil then
        saved.ui.clearFlags, saved.ui.cullingMask = saved.uiClear, saved.uiMask
    end
    saved = {}
end

-- ---- units ------------------------------------------------------------------------------------------------

local function AddUnit(team, kind, x, z)
    local uid = nextUid
    nextUid = nextUid + 1
    local model = team == 1 and 1001 or 1002
    local force = CharaSLGForceMgr.Instance:AddFrameForce(uid, model, 0, "Hero", true)
    local home = Vector3(x, 0, z)
    force:setPos(home, Vector3(0, 0, 0))
    force:SetScale(1)
    force:SetTurn(team ~= 1)          -- the art faces left; the left team is mirrored to face right
    force:PlayAni("idle", true, 1)
    units[#units + 1] = { force = force, uid = uid, team = team, kind = kind, home = home, next = 40 + #units * 17 }
end

local function Enemy(u)
    local best, bestD = nil, nil
    for _, o in ipairs(units) do
        if o.team ~= u.team then
            local d = math.abs(o.home.z - u.home.z)
            if best == nil or d < bestD then best, bestD = o, d end
        end
    end
    return best
end

local function Effect(name, life, x, y, z, owner)
    local mgr = EffectMgr.instance
    local e = mgr:AddEffectFilter(EFF_MGR_TYPE.Battle, EffectResType.Common, name, Vector3(x, y, z), owner, false, life)
    if e ~= nil then e:setPos(x, y, z) end
    return e
end

local function HitBack(target, dir)
    local f = target.force
    local back = Vector3(target.home.x + dir * 0.6, 0, target.home.z)
    f:JumpToPos(back, Vector3(0, 0, 0), 0.5, 0.18)
    local t = target
    t.returnAt = frame + 20
end

local function Hit(attacker, target, crit)
    hits = hits + 1
    local p = target.force:getPos()
    Effect("hit_spark", 0.8, p.x, 0, p.z - 0.2, attacker.uid)
    Effect("hit_burst", 0.6, p.x, 0, p.z - 0.3, attacker.uid)
    HitBack(target, target.team == 1 and -1 or 1)
    local damage = crit and (180 + (hits * 37) % 90) or (60 + (hits * 23) % 50)
    local m = Fx()
    if m ~= nil and m.OnHit ~= nil then
        pcall(m.OnHit, target.force:getObjTran(), Vector3(p.x, 2.6, p.z), damage, crit)
    end
end

local function Shoot(attacker, target)
    local from = attacker.force:getPos()
    local to = target.force:getPos()
    local arrow = Effect("arrow", 1.5, from.x, 1.5, from.z, attacker.uid)
    if arrow == nil then
        Hit(attacker, target, false)
        return
    end
    if to.x < from.x then arrow:setRotation(0, 1, 0, 0) end
    CsTweenManager.DOMove(arrow.transform, 0.45, to.x, 1.4, to.z, function()
        EffectMgr.instance:RemoveEffect(arrow)
        Hit(attacker, target, (hits % 4) == 3)
    end)
end

local function Attack(u)
    local target = Enemy(u)
    if target == nil then return end
    u.force:PlayAni("attack1", false, 1)
    u.idleAt = frame + 22
    if u.kind == "archer" then
        Shoot(u, target)
    else
        u.hitAt = frame + 12
        u.hitTarget = target
    end
end

local function StepUnits()
    for _, u in ipairs(units) do
        if u.hitAt ~= nil and frame >= u.hitAt then
            u.hitAt = nil
            Hit(u, u.hitTarget, (hits % 5) == 4)
        end
        if u.idleAt ~= nil and frame >= u.idleAt then
            u.idleAt = nil
            u.force:PlayAni("idle", true, 1)
        end
        if u.returnAt ~= nil and frame >= u.returnAt then
            u.returnAt = nil
            u.force:setMoveSpeed(3)
            u.force:GoToPositionNoMoveAni(u.home, nil, nil, nil)
        end
        if frame >= u.next then
            u.next = frame + (fast and 40 or 80) + (u.uid % 7) * 5
            Attack(u)
        end
    end
end

-- ---- hero on horseback (skeletal models) ------------------------------------------------------------------

local HERO_SCALE = 1.2

-- The rider sits on the saddle once its skeleton is in; the pair leans back by the camera's pitch.
local function Seat()
    local spine = hero ~= nil and hero:GetSpineObj() or nil
    if spine ~= nil then spine.transform.localPosition = Vector3(-0.06 * HERO_SCALE, 1.02 * HERO_SCALE, 0) end
end

local function AddHero()
    if bg == nil then return end
    hero = CharaSLGForceMgr.Instance:AddHeroSpineForce(HERO_UID, 2, HERO_BODY, HERO_HEAD, "Model", bg, Seat)
    if hero == nil then return end
    hero:SwitchSuit(2, "default")
    local horse = hero:CreateHorseForce(HORSE, nil, nil)
    if horse ~= nil then
        horse:CreateShadow()
        horse:SetShadowRotation(Vector3(-40, 0, 0))
        horse:SetShadowScale(Vector3(3.2, 1, 1.6))
        horse:SetSpineSortingOrder(10)
    end
    if hero._spine ~= nil then hero._spine:SetSortingOrder(11) end
    hero:SetLocalPos(Vector3(-3.3, 0, 7.5), true)
    hero:getObjTran().localEulerAngles = Vector3(40, 0, 0)
    hero:SetScale(HERO_SCALE)
    hero:PlayAni("idle", true, 1)
    hero:RegisterAniFrameTrigger(function(name)
        if name == "hit" then
            local p = hero:getObjTran().position
            Effect("hit_spark", 0.8, p.x + 1.4, 0, p.z - 0.2, HERO_UID)
            Effect("hit_burst", 0.6, p.x + 1.4, 0, p.z - 0.3, HERO_UID)
        end
    end)
    Seat()
end

-- The swing's fan lies on the ground in front of the hero; it ends by itself, before the effect's own life.
local function Sweep()
    local p = hero:getObjTran().position
    local e = Effect("skill_fan", 2.0, p.x, p.y, p.z, HERO_UID)
    sweep = e ~= nil and { effect = e, start = frame } or nil
end

local function StepSweep()
    if sweep == nil then return end
    local t = (frame - sweep.start) / SWEEP_FRAMES
    if t > 1 then
        sweep = nil
        return
    end
    local go = sweep.effect.effectObject
    if go == nil then return end
    sweep.helper = sweep.helper or UIObjectTools.FindInChild("GameEngine.CharaSLG.FanShapedHelper", go, "fan")
    if sweep.helper ~= nil then sweep.helper:ShowFanShape(Vector3(0, 0.05, 0), Vector3(1, 0, 0), 15 + 105 * t, 3.2) end
end

-- Every few seconds the hero sweeps its fan and swings; the first time it raises its weapon in the two-stage skill pose.
local function StepHero()
    if hero == nil or not hero:IsInited() then return end
    if frame == 90 then hero:playPrepareSkill() end
    if frame % 240 == 180 then Sweep() end
    if frame > 150 and frame % 240 == 150 then
        hero:PlayAni("attack1", false, 1)
    elseif frame > 150 and frame % 240 == 190 then
        hero:PlayAni("idle", true, 1)
    end
end

-- ---- frame loop -------------------------------------------------------------------------------------------

local function Tick()
    ticker = nil
    if not open then return end
    frame = frame + 1
    StepUnits()
    StepHero()
    StepSweep()
    if frame % 600 == 0 then
        round = round + 1
        if titleText ~= nil then titleText.text = string.format("战斗 · 第 %d 回合", round) end
        EffectObjPool.Instance.BattleCnt = round
        EffectObjPool.Instance:ReleaseUnuseRes()
    end
    if frame % 30 == 0 then
        SetStatus(string.format("命中 %d  特效 %d", hits, EffectMgr.instance:BucketCountOf(EFF_MGR_TYPE.Battle)))
    end
    local m = Fx()
    if m ~= nil and m.Update ~= nil then pcall(m.Update) end
    ticker = CsTweenManager.DOLocalMove(view.transform, TICK, 0, 0, 0, Tick)
end

local function OnBackground(go)
    if go == nil or not open then return end
    bg = go
    ground = go:GetComponent("GameEngine.CharaSLG.BattleGround")
    if ground ~= nil then
        ground.autoSpeed = 0
        ground.offGroup1autoSpeed = 0.8
        ground.bossIndex = 0
        ground:SetBGColor(Color(0.31, 0.54, 0.23, 1))
        ground:SetCameraTargetPos(Vector3(0, 0, 4))
    end
    AddHero()
    print("[Battle] background shown")
end

local function OnView(go)
    if go == nil or not open then return end
    view = go
    if ctx ~= nil and ctx.uiRoot ~= nil then go.transform:SetParent(ctx.uiRoot.transform, false) end
    statusText = UIObjectTools.FindInChild("Text", go, "status")
    titleText = UIObjectTools.FindInChild("Text", go, "title/text")
    local back = UIObjectTools.FindInChild("Button", go, "back")
    if back ~= nil then back.onClick:AddListener(function() if ctx ~= nil then ctx.Back() end end) end
    local speed = UIObjectTools.FindInChild("Button", go, "speed")
    if speed ~= nil then speed.onClick:AddListener(function() fast = not fast; SetStatus(fast and "加速" or "常速") end) end
    Tick()
    print("[Battle] view shown")
end

function M.Open(c)
    ctx = c
    open = true
    frame, round, hits = 0, 1, 0
    SetupCameras()
    EffectMgr.name_filter_num = 12
    for i = 0, 2 do
        AddUnit(1, "soldier", -1.8, 1 + i * 2.2)
        AddUnit(2, "soldier", 1.8, 1 + i * 2.2)
    end
    AddUnit(1, "archer", -3.6, 2.1)
    AddUnit(2, "archer", 3.6, 2.1)
    AddUnit(2, "archer", 3.6, 4.5)
    bgItem = LoadGoItem(BG_PATH, OnBackground, function() print("[Battle] the background failed to load") end, nil)
    bgItem:StartLoad(false)
    viewItem = LoadUIItem(VIEW_PATH, OnView, function() print("[Battle] the battle view failed to load") end, nil)
    viewItem:StartLoad(false)
    print("[Battle] opened")
end

function M.Close()
    open = false
    if ticker ~= nil then CsTweenManager.Kill(ticker) end
    ticker = nil
    local mgr = CharaSLGForceMgr.Instance
    if hero ~= nil then mgr:RemoveForce(HERO_UID) end   -- its horse goes with it
    hero = nil
    sweep = nil
    for _, u in ipairs(units) do mgr:RemoveForce(u.uid) end
    units = {}
    EffectMgr.instance:RemoveTypeEffect(EFF_MGR_TYPE.Battle)
    EffectMgr.name_filter_num = 20
    local m = Fx()
    if m ~= nil then
        if m.Close ~= nil then pcall(m.Close) elseif m.Clear ~= nil then pcall(m.Clear) end
    end
    if bgItem ~= nil then bgItem:Dispose() end
    if viewItem ~= nil then viewItem:Dispose() end
    bgItem, viewItem, bg, ground, view, statusText, titleText = nil, nil, nil, nil, nil, nil, nil
    RestoreCameras()
    ctx = nil
    print("[Battle] closed")
end

return M
