-- The sample's first screen: the template "ui/prefab/sample/SampleView.prefab" under the canvas, its texts
-- filled in, a button that lights a star and counts its clicks, and two status lines for the game server
-- and the account.
local FirstScreen = {}
FirstScreen.__index = FirstScreen

FirstScreen.PREFAB = 'ui/prefab/sample/SampleView.prefab'

local Text = Engine.UI.Text
local Image = Engine.UI.Image
local Button = Engine.UI.Button

local STAR_OFF = { r = 0.45, g = 0.52, b = 0.58, a = 1 }
local STAR_ON = { r = 1, g = 0.82, b = 0.25, a = 1 }
local BUTTON_COLOURS = {
    { r = 1, g = 1, b = 1, a = 1 },
    { r = 0.55, g = 1, b = 0.6, a = 1 },
    { r = 1, g = 0.7, b = 0.45, a = 1 },
    { r = 0.9, g = 0.6, b = 1, a = 1 },
}

local function component(ui, name, type)
    local node = ui:Find(name)
    if node == nil then
        Log.Error('FirstScreen: the template has no widget %s', name)
        return nil
    end
    return node:GetComponent(type)
end

-- Loads the template under the canvas and calls onShown with the screen once it is built.
function FirstScreen.Open(canvas, onShown)
    AssetLoad.LoadAssetManager.Instance:LoadGameObjectAsync(FirstScreen.PREFAB, canvas.SceneObject, function(root)
        local screen = setmetatable({ root = root, clicks = 0, time = 0 }, FirstScreen)
        screen:Bind(root:GetComponent(Lumo.UITable))
        onShown(screen)
    end)
end

function FirstScreen:Bind(ui)
    self.title = component(ui, 'Title', Text)
    self.welcome = component(ui, 'Welcome', Text)
    self.counter = component(ui, 'Counter', Text)
    self.server = component(ui, 'Server', Text)
    self.account = component(ui, 'Account', Text)
    self.label = component(ui, 'OkLabel', Text)
    self.logo = ui:Find('Logo')
    self.buttonImage = component(ui, 'OkButton', Image)
    self.stars = {
        component(ui, 'Star1', Image),
        component(ui, 'Star2', Image),
        component(ui, 'Star3', Image),
    }

    self.title.TextValue = 'Lumo 示例游戏'
    self.welcome.TextValue = '欢迎！这是脚本搭起来的第一个画面，点一下按钮试试。'
    self.label.TextValue = '点我'
    self.counter.TextValue = '还没有点过按钮'
    self.server.TextValue = '游戏服务器：正在连接…'
    self.account.TextValue = '账号：未登录'

    component(ui, 'OkButton', Button).OnClick:AddListener(function() self:OnOkClick() end)
end

function FirstScreen:OnOkClick()
    self.clicks = self.clicks + 1
    self.counter.TextValue = string.format('已经点了 %d 次', self.clicks)
    self.buttonImage.Color = BUTTON_COLOURS[(self.clicks % #BUTTON_COLOURS) + 1]
    for i, star in ipairs(self.stars) do
        star.Color = i <= (self.clicks % (#self.stars + 1)) and STAR_ON or STAR_OFF
    end
    Log.Info('FirstScreen: button clicked, %d click(s)', self.clicks)
    AnalyticsUtil.EventTrack('sample_click', { clicks = self.clicks })
end

-- A gentle pulse of the logo, so the screen shows that frames reach the scripts.
function FirstScreen:Update(dt)
    if not self.logo then return end
    self.time = self.time + dt
    local s = 1 + 0.04 * math.sin(self.time * 2.5)
    self.logo.Transform.LocalScale = { x = s, y = s, z = 1 }
end

function FirstScreen:ShowServer(text)
    self.server.TextValue = '游戏服务器：' .. text
end

function FirstScreen:ShowAccount(text)
    self.account.TextValue = '账号：' .. text
end

return FirstScreen
