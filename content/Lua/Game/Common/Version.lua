-- The version of the game's resources as the scripts know it; the sample update 1.0.1 brings its own copy of
-- this file, so the log tells which scripts run.
return { resources = '1.0.0' }
