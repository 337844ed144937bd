-- The game's entry script, which the host runs first. It loads the game's common services, then answers the
-- host's calls: Startup.Run once, Startup.Update every frame, Startup.CallMethod for quit, pause and focus,
-- Startup.Receive for server messages, Startup.Connect when the game server's channel opens and
-- Startup.MsgDispatch for the host's notifications.
require 'Common.Log'
require 'Common.json'
require 'Common.CommonTool'
require 'Common.CollisionHandler'

local FirstScreen = require 'UI.FirstScreen'
local Version = require 'Common.Version'
local GameLink = require 'Net.GameLink'

Startup = Startup or {}

local Clock = Engine.GameEngine.Current.Clock

-- The loading bar goes on from where the host left it (0.25) and is hidden once the first screen is up.
local BAR_LOADING = 0.6
local BAR_DONE = 1
local BAR_HOLD_SECONDS = 0.3

local function loadingBar()
    return LaunchProgress.Instance
end

local function finishLoading()
    local bar = loadingBar()
    if bar then
        bar:ShowProgressBar(BAR_DONE)
        WaitSeconds(BAR_HOLD_SECONDS)
        bar:FinishProgress()
    end
end

function Startup.Run(canvas, mode)
    Log.Info('Startup.Run %s, canvas %s', tostring(mode), canvas.Name)
    Log.Info('Startup: resources %s', Version.resources)
    local bar = loadingBar()
    if bar then bar:ShowProgressBar(BAR_LOADING) end
    FirstScreen.Open(canvas, function(screen)
        Startup.screen = screen
        StartRoutine(function()
            finishLoading()
            Log.Info('Startup: first screen shown')
            GameLink.Open(screen)
            AnalyticsUtil.EventTrack('sample_first_screen', { screen = 'SampleView' })
            if Config.ConfigManager.Instance.IS_SDK_LOGIN then
                screen:ShowAccount('正在登录…')
                SDKManager.Instance:login()
            end
        end)
    end)
end

function Startup.Update()
    if Startup.screen then Startup.screen:Update(Clock.DeltaTime) end
end

local methods = {}

function methods.QuitGame()
    Log.Info('Startup: quitting, goodbye')
    GameLink.Close()
end

function methods.OnApplicationPause(paused)
    Log.Info('Startup: %s', paused and 'paused' or 'resumed')
end

function methods.OnApplicationFocus(focused)
    Log.Info('Startup: focus %s', focused and 'gained' or 'lost')
end

function Startup.CallMethod(name, ...)
    local args = {}
    for i = 1, select('#', ...) do args[i] = tostring((select(i, ...))) end
    Log.Info('Startup.CallMethod %s(%s)', tostring(name), table.concat(args, ', '))
    local method = methods[(tostring(name):gsub('^Method%.', ''))]
    if method then method(...) end
end

function Startup.Receive(cmd, data)
    GameLink.OnMessage(cmd, data)
end

function Startup.Connect(ok)
    Log.Info('Startup.Connect %s', tostring(ok))
    if ok then GameLink.OnConnected() end
end

local notices = {}

function notices.SDK_LOGIN_SUCCESS(user)
    local info = json.decode(user or '') or {}
    Log.Info('Startup: logged in as %s', tostring(info.uid))
    if Startup.screen then Startup.screen:ShowAccount(string.format('%s（%s）', tostring(info.uid), tostring(info.channel))) end
end

function notices.SDK_LOGOUT_SUCCESS()
    if Startup.screen then Startup.screen:ShowAccount('已登出') end
end

function Startup.MsgDispatch(name, ...)
    Log.Info('Startup.MsgDispatch %s', tostring(name))
    local notice = notices[name]
    if notice then notice(...) end
end

return Startup
