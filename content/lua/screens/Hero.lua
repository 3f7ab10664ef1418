-- The hero screen: a dress-up hero composed from a cloth skeleton and face, hair and cloud sets (one UI
-- skeleton, one material), with the body's dress swapped by skin and the head by composing again with the
-- other face and hair sets; and a skill-name banner that flies in with the hero in it; a finished banner goes
-- back to its template's recycle queue.

local M = {}

local VIEW_PATH = "ui/hero/heroview.assetbundle"
local HERO_BODY = "spineres/hero/hero_body"
local HERO_HEAD = "spineres/hero/hero_head"
local DRESS = "spineres/dress/"
local CLOTH = DRESS .. "cloth_101"
local CLOUD = DRESS .. "cloud_101"
local DRESSES = { "101_dress", "102_dress" }
local DRESS_NAMES = { "蓝衫", "红袍" }
local HEADS = { { DRESS .. "face_a", DRESS .. "hair_a" }, { DRESS .. "face_b", DRESS .. "hair_b" } }
local HEAD_NAMES = { "棕发", "金发" }
local BANNER = "skill_banner"
local HERO_SCALE = 1.5
local HERO_LIFT = 30      -- the cloud under the feet sits on the pedestal

local ctx = nil
local item = nil
local view = nil
local anchor = nil
local task, model = nil, nil
local bodySkin, headSkin = 1, 1
local skinText = nil
local banners = {}
local open = false

local function ShowSkins()
    if skinText ~= nil then
        skinText.text = string.format("外观：%s / %s", DRESS_NAMES[bodySkin], HEAD_NAMES[headSkin])
    end
end

local function Composed(obj, ok)
    if not ok or not open or task == nil then return end
    task:SetScale(HERO_SCALE)
    task:SetPosition(0, HERO_LIFT)
    task:SetSkin(DRESSES[bodySkin])
    obj:PlayAni("idle", true, 1, nil)
    print("[Hero] dress-up composed")
end

-- One composition: the old one goes first; the second and later ones take the cached cloth and material.
local function Compose()
    if task ~= nil then task:Dispose() end
    if model ~= nil then model:Dispose() end
    model = SpineObj("", anchor.transform, 1)
    task = SkeletonTask(anchor.transform, Composed, model)
    task:SetParams(CLOTH, HEADS[headSkin][1], HEADS[headSkin][2], CLOUD)
    task:StartLoad()
end

local function NextDress()
    bodySkin = bodySkin % #DRESSES + 1
    if task ~= nil then task:SetSkin(DRESSES[bodySkin]) end
    ShowSkins()
end

local function NextHead()
    headSkin = headSkin % #HEADS + 1
    Compose()
    ShowSkins()
end

-- A banner flies in with the hero in it, and goes back to its queue two seconds later.
local function FlySkill(stay)
    local mgr = AnimSkillMgr.Instance
    local banner = mgr:CreateFly(BANNER)
    if banner == nil then return end
    local param = AnimSkillSpineParam()
    param:SetParams(1, "", HERO_BODY, HERO_HEAD, "", nil)
    banner:CreateSpine(5, param)
    banner:Play()
    banners[#banners + 1] = banner
    local go = banner:GetGameObject()
    if go ~= nil then
        CsTweenManager.DOLocalScale(go.transform, stay or 2.0, 1, 1, 1, function()
            for i, b in ipairs(banners) do
                if b == banner then table.remove(banners, i) break end
            end
            banner:Dispose()
        end)
    end
end

local function Bind(name, fn)
    local b = UIObjectTools.FindInChild("Button", view, name)
    if b ~= nil then b.onClick:AddListener(fn) end
end

local function OnView(go)
    if go == nil or not open then return end
    view = go
    if ctx ~= nil and ctx.uiRoot ~= nil then go.transform:SetParent(ctx.uiRoot.transform, false) end
    skinText = UIObjectTools.FindInChild("Text", go, "skin")
    anchor = UIObjectTools.FindChild(go, "hero")
    Compose()
    Bind("back", function() if ctx ~= nil then ctx.Back() end end)
    Bind("cloth", NextDress)
    Bind("head", NextHead)
    Bind("skill", function() FlySkill(2.0) end)
    AnimSkillMgr.Instance:InitRoot(UIObjectTools.FindChild(go, "skills"))
    FlySkill(12.0)
    ShowSkins()
    print("[Hero] view shown")
end

function M.Open(c)
    ctx = c
    open = true
    bodySkin, headSkin = 1, 1
    item = LoadUIItem(VIEW_PATH, OnView, function() print("[Hero] the hero view failed to load") end, nil)
    item:StartLoad(false)
    print("[Hero] opened")
end

function M.Close()
    open = false
    for _, b in ipairs(banners) do b:Dispose() end
    banners = {}
    AnimSkillMgr.Instance:Destroy()
    if task ~= nil then task:Dispose() end
    if model ~= nil then model:Dispose() end
    task, model, anchor = nil, nil, nil
    DressUpCommonTool.Release()
    if item ~= nil then item:Dispose() end
    item, view, skinText = nil, nil, nil
    ctx = nil
    print("[Hero] closed")
end

return M
